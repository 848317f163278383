using Engine.Core;

namespace Engine.UI;

/// <summary>One object keys can focus: where it is on screen and the graphic that takes its hits.</summary>
internal struct FocusCandidate
{
    public GameObject target;

    /// <summary>Screen pixels, origin bottom left.</summary>
    public Rect screenRect;

    public Graphic graphic;
}
