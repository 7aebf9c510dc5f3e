namespace GameEngine;

/// <summary>The running send of a <see cref="WebRequest"/>; progress follows the download, completion comes in a frame.</summary>
public sealed class WebRequestAsyncOperation : AsyncOperation, IBackgroundOperation
{
    internal WebRequestAsyncOperation(WebRequest request) => webRequest = request;

    public WebRequest webRequest { get; }

    Task IBackgroundOperation.BackgroundWork => Work;

    internal Task Work { get; set; } = Task.CompletedTask;

    internal void Finish() => Complete();

    internal void Report(float value) => SetProgress(value);
}
