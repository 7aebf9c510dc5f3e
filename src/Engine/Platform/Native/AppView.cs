namespace GameEngine;

/// <summary>The app's view; by default the whole window (nothing covers it). Hosts and tests may set another.</summary>
public static class AppView
{
    static AppView() => Engine.AddResetHandler(() => Current = new WindowAppView());

    /// <summary>The view, or null where there is none.</summary>
    public static IAppView? Current { get; set; } = new WindowAppView();
}
