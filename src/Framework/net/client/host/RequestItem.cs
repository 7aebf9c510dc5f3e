using Assets.Network.Interface;
using Assets.Network.Utility;

namespace Assets.Network;

/// <summary>A request waiting for its answer, with the callbacks that end it.</summary>
public sealed class RequestItem : IWaitingRequest
{
    /// <summary>Told the error code and the measured response time in ms (−1 when nothing was measured).</summary>
    public delegate void OnSendFailedHandler(int errorCode, long responseTime);

    /// <summary>Told the answer.</summary>
    public delegate void OnSendResponsedHandler(IResponse response);

    private readonly IRequestSink? _sink;

    public RequestItem(long connectionId, IRequest request, OnSendResponsedHandler? onResponse, OnSendFailedHandler? onFailed)
    {
        ConnectionId = connectionId;
        Request = request;
        MessageId = request.MessageId;
        SentTime = DateTimeEx.UtcNow;
        OnResponse = onResponse;
        OnFailed = onFailed;
    }

    internal RequestItem(long connectionId, IRequest request, IRequestSink sink)
        : this(connectionId, request, null, null) => _sink = sink;

    public long ConnectionId { get; }

    public IRequest Request { get; }

    public DateTime SentTime { get; }

    public OnSendFailedHandler? OnFailed { get; }

    public OnSendResponsedHandler? OnResponse { get; }

    /// <summary>The id the request was waiting under when it was added.</summary>
    internal int MessageId { get; }

    int IWaitingRequest.WaitingId => MessageId;

    /// <summary>The whole second since 1970 from which its time-out check fails it.</summary>
    internal long DueSecond { get; set; }

    /// <summary>Its place in the order requests were added, so time-outs due together fail in reverse of it.</summary>
    internal long Sequence { get; set; }

    internal bool CanFail => _sink is not null || OnFailed is not null;

    internal bool CanAnswer => _sink is not null || OnResponse is not null;

    /// <summary>The sink or delegate the request was sent with, for sending it again.</summary>
    internal IRequestSink? Sink => _sink;

    // Request callbacks are the caller's code, often on a socket thread: one that throws is logged, and the others
    // still run.
    internal void Fail(int errorCode, long responseTime) =>
        Guarded.Invoke(static (RequestItem item, int code, long time) => item.FailUnguarded(code, time), this, errorCode, responseTime);

    internal void Answer(IResponse response) =>
        Guarded.Invoke(static (RequestItem item, IResponse received) => item.AnswerUnguarded(received), this, response);

    private void FailUnguarded(int errorCode, long responseTime)
    {
        if (_sink is not null)
            _sink.OnFailed(errorCode, responseTime);
        else
            OnFailed?.Invoke(errorCode, responseTime);
    }

    private void AnswerUnguarded(IResponse response)
    {
        if (_sink is not null)
            _sink.OnResponse(response);
        else
            OnResponse?.Invoke(response);
    }
}
