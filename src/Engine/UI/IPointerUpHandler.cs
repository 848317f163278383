namespace Engine.UI;

/// <summary>Told when the pointer that went down on this object lifts, wherever it is then.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
