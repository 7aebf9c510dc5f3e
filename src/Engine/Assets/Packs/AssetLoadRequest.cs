namespace GameEngine;

/// <summary>An asynchronous asset load from a pack; when done, <see cref="asset"/> is the asset or null.</summary>
public sealed class AssetLoadRequest : AsyncOperation, IBackgroundOperation
{
    internal AssetLoadRequest()
    {
    }

    /// <summary>The loaded asset; null when the pack lacks it, holds it with another type, or the load failed.</summary>
    public Asset? asset { get; private set; }

    /// <summary>Why the load failed (corrupt content, unknown type), or null.</summary>
    public Exception? exception { get; private set; }

    Task IBackgroundOperation.BackgroundWork => Work;

    internal Task Work { get; set; } = Task.CompletedTask;

    internal void Finish(Asset? loaded, Exception? error)
    {
        asset = loaded;
        exception = error;
        Complete();
    }
}
