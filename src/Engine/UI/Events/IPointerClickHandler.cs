namespace GameEngine.UI;

/// <summary>Told when a press is released over the object that took it.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
