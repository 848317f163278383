using Engine.Core;

namespace RenderBench;

/// <summary>Sets its cube's turn from the frame count, as the plain loop does.</summary>
public sealed class Spinner : Behaviour
{
    public int index;

    protected override void Update() => transform.localRotation = Quaternion.Euler(0f, BenchScene.Yaw(index, Time.frameCount), 0f);
}
