namespace Engine.UI;

/// <summary>Told when the pointer goes down on this object or a raycast target beneath it.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
