using Assets.Transport.Interface;

namespace Assets.Transport;

/// <summary>A message from the server; the session fills in how long the answer took.</summary>
public abstract class BaseResponse : IResponse
{
    protected BaseResponse(int messageId, int commandId, int errorCode, byte[] data)
    {
        MessageId = messageId;
        CommandId = commandId;
        ErrorCode = errorCode;
        Data = data;
    }

    public int ErrorCode { get; protected set; }

    /// <summary>32 plus the body length; nothing relies on it.</summary>
    public int Length => 32 + (Data?.Length ?? 0);

    public long ResponeTime { get; set; }

    public int MessageId { get; set; }

    public abstract MessageType MessageType { get; }

    public int CommandId { get; protected set; }

    public byte[] Data { get; protected set; }

    public long TimeStamp { get; set; }
}
