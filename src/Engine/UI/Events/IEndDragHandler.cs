namespace GameEngine.UI;

/// <summary>Told when the drag's press is released.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
