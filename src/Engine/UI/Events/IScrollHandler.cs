namespace GameEngine.UI;

/// <summary>Told when the scroll wheel moves over the object.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
