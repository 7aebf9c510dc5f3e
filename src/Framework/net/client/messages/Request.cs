using Assets.Network.Interface;

namespace Assets.Network;

/// <summary>A command with its body, sent as given (never compressed); every request travels as <see cref="MessageType.RequestV2"/>.</summary>
public sealed class Request : BaseRequest
{
    public Request(int commandId, byte[]? data)
        : base(0, commandId, data, 0)
    {
    }

    public Request(int messageId, int commandId, byte[]? data)
        : base(messageId, commandId, data, 0)
    {
    }

    public Request(int commandId, byte[]? data, int maxRetryTimes)
        : base(0, commandId, data, maxRetryTimes)
    {
    }

    public Request(int messageId, int commandId, byte[]? data, int maxRetryTimes)
        : base(messageId, commandId, data, maxRetryTimes)
    {
    }

    public override MessageType MessageType => MessageType.RequestV2;
}
