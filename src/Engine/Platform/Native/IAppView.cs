namespace GameEngine;

/// <summary>The app's view on the device screen and the part of it left visible (what the soft keyboard does not cover).</summary>
public interface IAppView
{
    string Name { get; }

    /// <summary>Height in pixels of the view's visible display frame.</summary>
    int VisibleFrameHeight { get; }
}
