using Assets.Transport.Interface;

namespace Assets.Transport;

/// <summary>A keep-alive request: command 0 and an empty body.</summary>
public class Ping : BaseRequest
{
    public Ping() : this(0)
    {
    }

    public Ping(int messageId) : base(messageId, 0, [])
    {
    }

    public override MessageType MessageType => MessageType.Ping;
}
