/*
 * Carries the values RequestProtocol frames; command, body and resend budget are fixed at
 * construction, while Session.Request may still replace the message id.
 */
using Assets.Network.Interface;

namespace Assets.Network;

/// <summary>The fields every request carries; the kind is the subclass's.</summary>
public abstract class BaseRequest : IRequest
{
    protected BaseRequest(int messageId, int commandId, byte[]? data, int maxTryTimes)
    {
        MessageId = messageId;
        CommandId = commandId;
        Data = data;
        MaxTryTimes = maxTryTimes;
    }

    public int MaxTryTimes { get; }

    public int TryTimes { get; set; }

    public int UserId { get; set; }

    public string? Token { get; set; }

    public int MessageId { get; set; }

    public abstract MessageType MessageType { get; }

    public int CommandId { get; }

    /// <summary>
    /// Null is accepted here, but RequestProtocol.FrameLength throws on it, so a request without
    /// content needs an empty array.
    /// </summary>
    public byte[]? Data { get; }
}
