namespace GameEngine;

/// <summary>An asynchronous pack load; when done, <see cref="pack"/> is the loaded pack or null with <see cref="exception"/> saying why.</summary>
public sealed class ResourcePackLoadRequest : AsyncOperation, IBackgroundOperation
{
    internal ResourcePackLoadRequest()
    {
    }

    public ResourcePack? pack { get; private set; }

    /// <summary>Why the load failed, or null.</summary>
    public Exception? exception { get; private set; }

    Task IBackgroundOperation.BackgroundWork => Work;

    internal Task Work { get; set; } = Task.CompletedTask;

    internal void Finish(ResourcePack? loaded, Exception? error)
    {
        pack = loaded;
        exception = error;
        Complete();
    }
}
