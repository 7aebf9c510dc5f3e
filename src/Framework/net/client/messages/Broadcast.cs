using Assets.Network.Interface;

namespace Assets.Network;

/// <summary>A message the server sends unasked: a command and a body; its message id and error code are always 0.</summary>
public class Broadcast : IResponse
{
    public Broadcast(int commandId, byte[] data)
    {
        CommandId = commandId;
        Data = data;
    }

    public int ErrorCode => 0;

    public long ResponeTime { get; set; }

    public int MessageId { get; set; }

    public MessageType MessageType => MessageType.Broadcast;

    public int CommandId { get; }

    public byte[] Data { get; }
}
