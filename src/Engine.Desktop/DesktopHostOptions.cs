namespace GameEngine.Desktop;

/// <summary>Window settings of the desktop host.</summary>
public sealed class DesktopHostOptions
{
    public int Width { get; init; } = Screen.DefaultWidth;

    public int Height { get; init; } = Screen.DefaultHeight;

    public string Title { get; init; } = "Game";

    public bool VSync { get; init; } = true;

    /// <summary>The most frames a second the window runs; 0: the monitor's refresh rate, or 60 where it reports none.</summary>
    public int MaxFramesPerSecond { get; init; }

    /// <summary>The application's folders and identity; null: the installed client's folders of the current user.</summary>
    public ApplicationOptions? ApplicationOptions { get; init; }
}
