namespace GameEngine;

/// <summary>
/// Receives a response body. The transfer calls it on a pool thread — begin, chunks, then finish or fail —
/// and the request reads its outcome on the main thread only after completion.
/// </summary>
public abstract class DownloadHandler : IDisposable
{
    /// <summary>Whether the body of a non-2xx answer is kept (only the memory handler keeps it, for error texts).</summary>
    internal virtual bool KeepsErrorBody => false;

    /// <summary>The body size a request with this handler accepts unless told otherwise (<see cref="WebRequest.maxDownloadBytes"/>).</summary>
    internal virtual long DefaultMaxBytes => WebRequest.DefaultMaxMemoryDownloadBytes;

    internal abstract void Begin(long? contentLength);

    internal abstract void Receive(ReadOnlySpan<byte> chunk);

    /// <summary>Turns the body into its result; an exception here is a data-processing error.</summary>
    internal abstract void Finish();

    /// <summary>The transfer failed or was refused; drop partial results.</summary>
    internal virtual void Fail()
    {
    }

    public virtual void Dispose() => Fail();
}
