using System;
using Engine.Content;
using Engine.Core;
using Jitter2.Dynamics.Constraints;

namespace Engine.Physics;

/// <summary>
/// A ball-and-socket joint for ragdoll bones: ties this object's <see cref="Rigidbody"/> to
/// <see cref="connectedBody"/> (or to the world when that is null) at <see cref="anchor"/>, lets the
/// bone swing within a cone about <see cref="axis"/> and twist about it between the twist limits.
/// The pose when the joint is made (when both bodies are in the world) is its rest pose. Joined
/// bodies do not collide with each other. Changing any setting remakes the joint at the current pose.
/// </summary>
public sealed class CharacterJoint : Behaviour
{
    [SerializeField] private Rigidbody? _connectedBody;
    [SerializeField] private Vector3 _anchor;
    [SerializeField] private Vector3 _axis = Vector3.right;
    [SerializeField] private float _swingLimit = 40f;
    [SerializeField] private float _lowTwistLimit = -20f;
    [SerializeField] private float _highTwistLimit = 70f;

    internal PhysicsWorld? world;
    internal bool dirty;
    internal BallSocket? ball;
    internal ConeLimit? cone;
    internal TwistAngle? twist;
    internal Rigidbody? builtOwn;
    internal Rigidbody? builtConnected;

    /// <summary>The body this bone hangs from; null ties it to a fixed point in the world.</summary>
    public Rigidbody? connectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            dirty = true;
        }
    }

    /// <summary>The joint's point in this transform's local space.</summary>
    public Vector3 anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            dirty = true;
        }
    }

    /// <summary>The twist axis in this transform's local space; the swing cone is around it.</summary>
    public Vector3 axis
    {
        get => _axis;
        set
        {
            _axis = value;
            dirty = true;
        }
    }

    /// <summary>Half-angle of the swing cone in degrees, kept within 1 to 177.</summary>
    public float swingLimit
    {
        get => _swingLimit;
        set
        {
            _swingLimit = value;
            dirty = true;
        }
    }

    /// <summary>Lowest twist in degrees, -180 to 180.</summary>
    public float lowTwistLimit
    {
        get => _lowTwistLimit;
        set
        {
            _lowTwistLimit = value;
            dirty = true;
        }
    }

    /// <summary>Highest twist in degrees, -180 to 180.</summary>
    public float highTwistLimit
    {
        get => _highTwistLimit;
        set
        {
            _highTwistLimit = value;
            dirty = true;
        }
    }

    /// <summary>True while the joint holds in the simulation.</summary>
    public bool isJoined => ball != null && ball.IsValid;

    /// <summary>Limits made valid for the solver: a cone above 0 and below 180, an ordered twist range.</summary>
    internal (float swing, float low, float high) Limits()
    {
        float swing = float.IsFinite(_swingLimit) ? Math.Clamp(_swingLimit, 1f, 177f) : 40f;
        float low = float.IsFinite(_lowTwistLimit) ? Math.Clamp(_lowTwistLimit, -180f, 180f) : 0f;
        float high = float.IsFinite(_highTwistLimit) ? Math.Clamp(_highTwistLimit, -180f, 180f) : 0f;
        if (low > high) (low, high) = (high, low);
        return (swing, low, high);
    }

    protected internal override void OnEnable() => PhysicsWorld.current.Register(this);

    protected internal override void OnDisable() => world?.Unregister(this);
}
