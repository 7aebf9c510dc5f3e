/*
 * Passes an empty array rather than null as its body, because RequestProtocol refuses null;
 * without user fields the frame is 20 bytes.
 */
using Assets.Network.Interface;

namespace Assets.Network;

/// <summary>The keep-alive request: command 0 and an empty body.</summary>
public sealed class Ping : BaseRequest
{
    public Ping()
        : this(0, 0)
    {
    }

    public Ping(int messageId)
        : this(messageId, 0)
    {
    }

    public Ping(int messageId, int maxRetryTimes)
        : base(messageId, 0, [], maxRetryTimes)
    {
    }

    public override MessageType MessageType => MessageType.Ping;
}
