namespace GameEngine;

/// <summary>
/// Receives a response body; derive from it to turn bodies into something new (web images, say). The transfer calls
/// it on one pool thread at a time, in order: <see cref="Begin"/>, <see cref="Receive"/> per chunk, then
/// <see cref="Finish"/> or <see cref="Fail"/>. An <see cref="InvalidDataException"/> or <see cref="IOException"/> from
/// <see cref="Finish"/> makes the request a data-processing error. The request completes on the main thread after
/// that, so results are read there; <see cref="Dispose"/> (also run when a reset drops the request) drops them.
/// </summary>
public abstract class DownloadHandler : IDisposable
{
    /// <summary>Whether the body of a non-2xx answer is received too (the memory handler keeps it, for error texts).</summary>
    protected internal virtual bool KeepsErrorBody => false;

    /// <summary>The body size a request with this handler accepts unless told otherwise (<see cref="WebRequest.maxDownloadBytes"/>).</summary>
    protected internal virtual long DefaultMaxBytes => WebRequest.DefaultMaxMemoryDownloadBytes;

    /// <summary>The body starts; the length is the announced one, if any.</summary>
    protected internal abstract void Begin(long? contentLength);

    /// <summary>The next chunk of the body; the span is only valid during the call.</summary>
    protected internal abstract void Receive(ReadOnlySpan<byte> chunk);

    /// <summary>Turns the body into its result; an exception here is a data-processing error.</summary>
    protected internal abstract void Finish();

    /// <summary>The transfer failed or was refused; drop partial results.</summary>
    protected internal virtual void Fail()
    {
    }

    public virtual void Dispose() => Fail();
}
