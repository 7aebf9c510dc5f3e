namespace GameEngine;

/// <summary>A desktop window as the app's view: its visible frame is the whole screen.</summary>
public sealed class WindowAppView : IAppView
{
    public string Name => "window";

    public int VisibleFrameHeight => Screen.height;
}
