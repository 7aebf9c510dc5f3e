using Assets.Transport.Interface;

namespace Assets.Transport;

/// <summary>The answer to a ping: command 0 and an empty body.</summary>
public class Pong : BaseResponse
{
    public Pong(int messageId, int errorCode) : base(messageId, 0, errorCode, [])
    {
    }

    public override MessageType MessageType => MessageType.Pong;
}
