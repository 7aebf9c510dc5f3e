namespace GameEngine.UI;

/// <summary>A layout controller that places its children's rectangles.</summary>
public interface ILayoutGroup : ILayoutController
{
}
