/*
 * Holds what ResponseProtocol.Parse read from a frame, the body already copied out or, through
 * ResponseV2, inflated.
 */
using Assets.Network.Interface;

namespace Assets.Network;

/// <summary>The answer to a request, matched by its message id.</summary>
public class Response : IResponse
{
    public Response(int messageId, int commandId, int errorCode, byte[] data)
    {
        MessageId = messageId;
        CommandId = commandId;
        ErrorCode = errorCode;
        Data = data;
    }

    public int ErrorCode { get; }

    public long ResponeTime { get; set; }

    public int MessageId { get; set; }

    /// <summary>
    /// Not virtual: ResponseV2 only hides it, so a read through this type or the interface gives
    /// Response.
    /// </summary>
    public MessageType MessageType => MessageType.Response;

    public int CommandId { get; }

    public byte[] Data { get; }
}
