namespace GameEngine.UI;

/// <summary>Places rectangles: horizontally for the whole tree first, then vertically, parents before children.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}
