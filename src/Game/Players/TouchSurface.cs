using Engine.UI;

namespace Game.Players;

/// <summary>
/// An invisible raycast target. The aim area hides its hint images on every finger-down; the
/// area must still catch the next finger, so what catches it is not one of those images.
/// </summary>
public sealed class TouchSurface : Graphic
{
}
