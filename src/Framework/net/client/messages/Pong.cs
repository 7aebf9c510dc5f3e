using Assets.Network.Interface;

namespace Assets.Network;

/// <summary>The answer to a ping: only its message id and error code count, the body is always empty.</summary>
public sealed class Pong : IResponse
{
    public Pong(int messageId, int errorCode)
    {
        MessageId = messageId;
        ErrorCode = errorCode;
    }

    public int ErrorCode { get; }

    public long ResponeTime { get; set; }

    public int MessageId { get; set; }

    public MessageType MessageType => MessageType.Pong;

    public int CommandId => 0;

    public byte[] Data => [];
}
