namespace GameEngine.UI;

/// <summary>Told at press time when the object may become the drag receiver.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
