using Engine.Core;

namespace App;

/// <summary>Turns its object about the world up axis, so the showcase shows moving light on faces.</summary>
public sealed class Spin : Behaviour
{
    public float degreesPerSecond = 20f;

    protected override void Update() => transform.Rotate(0f, degreesPerSecond * Time.deltaTime, 0f, Space.World);
}
