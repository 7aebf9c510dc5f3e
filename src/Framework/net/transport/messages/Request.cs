using Assets.Transport.Interface;

namespace Assets.Transport;

/// <summary>A request whose body is sent unchanged.</summary>
public class Request : BaseRequest
{
    public Request(int messageId, int commandId, byte[] data) : base(messageId, commandId, data)
    {
    }

    public override MessageType MessageType => MessageType.Request;
}
