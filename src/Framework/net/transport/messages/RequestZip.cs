using Assets.Transport.Interface;

namespace Assets.Transport;

/// <summary>A request whose body is gzipped when it is longer than 1024 bytes; the receiver tells by the gzip header.</summary>
public class RequestZip : BaseRequest
{
    public const int CompressAbove = 1024;

    public RequestZip(int messageId, int commandId, byte[] data) : base(messageId, commandId, data)
    {
        if (data is { Length: > CompressAbove })
            Data = CompressExtension.Compress(data);
    }

    private RequestZip(int commandId, byte[] data) : base(0, commandId, data) =>
        CompressOnEncode = data is { Length: > CompressAbove };

    public override MessageType MessageType => MessageType.RequestZip;

    /// <summary>True when <see cref="BaseRequest.Data"/> is still the plain body and the codec gzips it as it writes the frame.</summary>
    internal bool CompressOnEncode { get; }

    /// <summary>
    /// A zipped request that keeps its plain body until it is framed, so the compressed body goes straight into the
    /// frame; for senders that never hand the object on (the session's command forms).
    /// </summary>
    internal static RequestZip CompressedWhenFramed(int commandId, byte[] data) => new(commandId, data);
}
