using Assets.Transport.Interface;

namespace Assets.Transport;

/// <summary>A request stamped with the wall-clock time of its construction; user id and token start empty.</summary>
public abstract class BaseRequest : IRequest
{
    protected BaseRequest(int messageId, int commandId, byte[] data)
    {
        MessageId = messageId;
        CommandId = commandId;
        Data = data;
        TimeStamp = DateTimeExtensions.UtcNow.ToMillisecondsSinceEpoch();
    }

    public int UserId { get; set; }

    public string Token { get; set; } = string.Empty;

    /// <summary>28 plus the body length; the codec sizes frames itself.</summary>
    public int Length => 28 + (Data?.Length ?? 0);

    public int MessageId { get; set; }

    public abstract MessageType MessageType { get; }

    public int CommandId { get; protected set; }

    public byte[] Data { get; protected set; }

    public long TimeStamp { get; set; }
}
