using Engine.Core;

namespace Engine.Rendering;

/// <summary>One world text placed on the screen for a frame, in reference canvas units (origin bottom left).</summary>
public struct WorldLabel
{
    /// <summary>Where the label is drawn: its projected point at first, moved by the layout.</summary>
    public Rect rect;

    /// <summary>Distance from the camera; nearer labels keep their place, farther ones make way.</summary>
    public float depth;

    /// <summary>Text height on screen, in canvas units.</summary>
    public float fontSize;

    /// <summary>The caller's index of the text this label shows.</summary>
    public int source;
}
