namespace Assets.Network;

/// <summary>A received byte range handed to the parser, with the callback told how much of it was used.</summary>
public sealed class MessageReceivedEventArgs
{
    private readonly MessageProcessHandler _processCallback;

    public MessageReceivedEventArgs(ArraySegment<byte> buffer, MessageProcessHandler processCallback)
    {
        ArgumentNullException.ThrowIfNull(processCallback);
        Buffer = buffer;
        _processCallback = processCallback;
    }

    public ArraySegment<byte> Buffer { get; private set; }

    /// <summary>Points the record at another range; a connection keeps one record for its whole receive loop.</summary>
    internal void Reuse(ArraySegment<byte> buffer) => Buffer = buffer;

    public void SetReadlength(int readlength) => _processCallback(Buffer, readlength);
}
