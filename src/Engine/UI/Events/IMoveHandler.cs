namespace GameEngine.UI;

/// <summary>Told when a navigation key is pressed while the object is selected.</summary>
public interface IMoveHandler : IEventSystemHandler
{
    void OnMove(AxisEventData eventData);
}
