namespace Engine.UI;

public enum UIDrawKind
{
    Image,
    Text,
}
