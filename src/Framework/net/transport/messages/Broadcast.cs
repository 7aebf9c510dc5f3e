using Assets.Transport.Interface;

namespace Assets.Transport;

/// <summary>A message the server sends unasked: message id and error code are always 0.</summary>
public class Broadcast : BaseResponse
{
    public Broadcast(int commandId, byte[] data) : base(0, commandId, 0, data)
    {
    }

    public override MessageType MessageType => MessageType.Broadcast;
}
