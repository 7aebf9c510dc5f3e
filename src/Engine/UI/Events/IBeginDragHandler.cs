namespace GameEngine.UI;

/// <summary>Told when the pointer moved past the drag threshold with a press on the object.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
