namespace Engine.Core;

/// <summary>The axes a relative move or turn is expressed in.</summary>
public enum Space
{
    World,
    Self,
}
