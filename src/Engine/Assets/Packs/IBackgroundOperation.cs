namespace GameEngine;

/// <summary>An operation whose work runs off the main thread; hosts and tests may wait for that work between frames.</summary>
internal interface IBackgroundOperation
{
    /// <summary>Finishes once the outcome has been queued for the main thread.</summary>
    Task BackgroundWork { get; }
}
