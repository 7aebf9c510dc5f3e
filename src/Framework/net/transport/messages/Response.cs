using Assets.Transport.Interface;

namespace Assets.Transport;

/// <summary>The answer to a request, matched by message id; an error code above 0 means the request failed.</summary>
public class Response : BaseResponse
{
    public Response(int messageId, int commandId, int errorCode, byte[] data) : base(messageId, commandId, errorCode, data)
    {
    }

    public override MessageType MessageType => MessageType.Response;
}
