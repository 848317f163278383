using Engine.Core;
using Game.Core;

namespace Game.Enemies;

/// <summary>
/// Orbits a target on a horizontal circle at the target's height once the level has started,
/// always facing the target. Still before the start so the opening view is calm.
/// </summary>
public class Circular : Behaviour
{
    public Transform? target;
    public float radius = 2f;
    /// <summary>Radians per second.</summary>
    public float RotateSpeed = 30f;
    /// <summary>Radians.</summary>
    public float angle;
    public bool isGameStarted;

    protected override void Awake() => EventManager.onLevelStarted += OnLevelStarted;

    private void OnLevelStarted() => isGameStarted = true;

    protected override void FixedUpdate()
    {
        if (!isGameStarted || target == null) return;
        angle += RotateSpeed * Time.fixedDeltaTime;
        var centre = target.position;
        var position = centre + new Vector3(Mathf.Sin(angle) * radius, 0f, Mathf.Cos(angle) * radius);
        transform.position = position;
        var toTarget = centre - position;
        // With no radius there is no direction to face: keep the last one.
        if (toTarget.sqrMagnitude > 0f) transform.localRotation = Quaternion.LookRotation(toTarget);
    }
}
