namespace Engine.UI;

/// <summary>Marks the pointer handler interfaces the event system looks for on behaviours.</summary>
public interface IEventSystemHandler
{
}
