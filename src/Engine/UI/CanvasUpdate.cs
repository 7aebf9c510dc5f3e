namespace GameEngine.UI;

/// <summary>The steps of a canvas update, in the order they run: layout steps first, then graphics.</summary>
public enum CanvasUpdate
{
    Prelayout = 0,
    Layout = 1,
    PostLayout = 2,
    PreRender = 3,
    LatePreRender = 4,
    MaxUpdateValue = 5,
}
