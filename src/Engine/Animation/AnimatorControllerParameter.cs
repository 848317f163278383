namespace Engine.Animation;

/// <summary>A named value of a controller that transitions test; every animator keeps its own copy.</summary>
public sealed class AnimatorControllerParameter
{
    internal AnimatorControllerParameter(string name, AnimatorControllerParameterType type)
    {
        this.name = name;
        nameHash = Animator.StringToHash(name);
        this.type = type;
    }

    public string name { get; }

    public int nameHash { get; }

    public AnimatorControllerParameterType type { get; }

    public float defaultFloat { get; internal set; }

    public int defaultInt { get; internal set; }

    public bool defaultBool { get; internal set; }
}
