namespace Engine.UI;

/// <summary>Told when the pointer lifts after a drag that began on this object.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
