using System;

namespace Engine.Animation;

/// <summary>
/// How one clip plays on one <see cref="ClipPlayer"/>: its running time, speed and wrap mode. Each
/// player has its own states, so a shared clip runs independently on every object.
/// </summary>
public sealed class AnimationState
{
    private float _speed = 1f;

    /// <summary>Seconds from the start, growing past the length when the clip loops.</summary>
    internal double runningTime;

    /// <summary>The next step fires events at its start time too (after Play or a jump).</summary>
    internal bool includeStart = true;

    internal PoseBinding? binding;
    internal float[] values = Array.Empty<float>();
    internal EventReceiver[][]? receivers;
    internal int receiversComponentCount;
    internal int receiversClipVersion;

    internal AnimationState(AnimationClip clip)
    {
        this.clip = clip;
        wrapMode = clip.wrapMode;
    }

    public AnimationClip clip { get; }

    public string name => clip.name;

    public float length => clip.length;

    /// <summary>Starts as the clip's wrap mode; may differ per player.</summary>
    public WrapMode wrapMode { get; set; }

    /// <summary>Multiplies the time step; negative plays backwards.</summary>
    public float speed
    {
        get => _speed;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "the speed is finite");
            _speed = value;
        }
    }

    /// <summary>Seconds from the start; past the length for a looping clip. Setting it jumps without firing the events in between.</summary>
    public float time
    {
        get => (float)runningTime;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "the time is finite");
            runningTime = value;
            includeStart = true;
        }
    }

    /// <summary><see cref="time"/> in lengths of the clip (1 = one pass).</summary>
    public float normalizedTime
    {
        get => length > 0f ? (float)(runningTime / length) : 0f;
        set => time = value * length;
    }

    /// <summary>True while this state is the one its player plays.</summary>
    public bool enabled { get; internal set; }
}
