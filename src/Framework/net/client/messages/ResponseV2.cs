using Assets.Network.Interface;

namespace Assets.Network;

/// <summary>
/// A response whose body came gzipped; it holds the inflated body. Through <see cref="IMessage"/> it answers
/// <see cref="Interface.MessageType.Response"/>, as its base does, so logs name it "Response".
/// </summary>
public sealed class ResponseV2 : Response
{
    public ResponseV2(int messageId, int commandId, int errorCode, byte[] data)
        : base(messageId, commandId, errorCode, GameCompress.DeCompress(data, ResponseProtocol.MaxInflatedBodyLength))
    {
    }

    /// <summary>A response read from its frame: a gzip body is inflated where it lies in the received bytes, any other body copied out.</summary>
    internal ResponseV2(int messageId, int commandId, int errorCode, ReadOnlyMemory<byte> body)
        : base(messageId, commandId, errorCode, GameCompress.DeCompress(body, ResponseProtocol.MaxInflatedBodyLength))
    {
    }

    public new MessageType MessageType => MessageType.ResponseV2;
}
