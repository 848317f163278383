namespace Engine.Animation;

/// <summary>A snapshot of the state an animator plays (or crossfades to).</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(int nameHash, float normalizedTime, float length, float speed)
    {
        this.nameHash = nameHash;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
    }

    /// <summary><see cref="Animator.StringToHash"/> of the state's name; 0 for no state.</summary>
    public int nameHash { get; }

    /// <summary>Passes of the state so far (1.5 = one and a half).</summary>
    public float normalizedTime { get; }

    /// <summary>Seconds of one pass.</summary>
    public float length { get; }

    public float speed { get; }

    public bool IsName(string name) => nameHash != 0 && Animator.StringToHash(name) == nameHash;
}
