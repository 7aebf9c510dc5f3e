namespace GameEngine.UI;

/// <summary>Told when a press lands on the object; the handler becomes the pressed object.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
