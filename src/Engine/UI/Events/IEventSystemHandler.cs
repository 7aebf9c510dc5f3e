namespace GameEngine.UI;

/// <summary>Base of every interface the event system dispatches to.</summary>
public interface IEventSystemHandler
{
}
