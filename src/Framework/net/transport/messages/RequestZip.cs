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

    public override MessageType MessageType => MessageType.RequestZip;
}
