namespace GameEngine;

/// <summary>An app view whose visible frame height is set by hand, for tests and tools.</summary>
public sealed class SettableAppView : IAppView
{
    public string Name { get; set; } = "settable";

    public int VisibleFrameHeight { get; set; }

    public override string ToString() => Name;
}
