namespace Assets.Transport;

/// <summary>An answer whose body is inflated when it is gzip; it reports itself as a plain response.</summary>
public class ResponseZip : Response
{
    /// <exception cref="InvalidDataException">The gzip body is damaged or inflates past <see cref="GameCodec.MaxInflatedBodyLength"/>.</exception>
    public ResponseZip(int messageId, int commandId, int errorCode, byte[] data)
        : base(messageId, commandId, errorCode, GameCompress.DeCompress(data, GameCodec.MaxInflatedBodyLength))
    {
    }

    /// <summary>An answer read from its frame: a gzip body is inflated where it lies in the received buffer, any other body copied out.</summary>
    /// <exception cref="InvalidDataException">The gzip body is damaged or inflates past <see cref="GameCodec.MaxInflatedBodyLength"/>.</exception>
    internal ResponseZip(int messageId, int commandId, int errorCode, ReadOnlyMemory<byte> body)
        : base(messageId, commandId, errorCode, GameCompress.DeCompress(body, GameCodec.MaxInflatedBodyLength))
    {
    }
}
