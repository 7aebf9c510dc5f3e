using Assets.Network.Interface;
using Assets.Network.Utility;

namespace Assets.Network;

/// <summary>A request waiting for its answer, with the callbacks that end it.</summary>
public sealed class RequestItem
{
    /// <summary>Told the error code and the measured response time in ms (−1 when nothing was measured).</summary>
    public delegate void OnSendFailedHandler(int errorCode, long responseTime);

    /// <summary>Told the answer.</summary>
    public delegate void OnSendResponsedHandler(IResponse response);

    public RequestItem(long connectionId, IRequest request, OnSendResponsedHandler? onResponse, OnSendFailedHandler? onFailed)
    {
        ConnectionId = connectionId;
        Request = request;
        SentTime = DateTimeEx.UtcNow;
        OnResponse = onResponse;
        OnFailed = onFailed;
    }

    public long ConnectionId { get; }

    public IRequest Request { get; }

    public DateTime SentTime { get; }

    public OnSendFailedHandler? OnFailed { get; }

    public OnSendResponsedHandler? OnResponse { get; }
}
