namespace Engine.UI;

public enum UIDrawKind
{
    Image,
    Text,

    /// <summary>A rectangle's outline <see cref="UIDrawCommand.lineWidth"/> wide, centred on its edge, with rounded corners.</summary>
    Outline,
}
