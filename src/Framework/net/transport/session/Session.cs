using Assets.Transport.Interface;
using Assets.Transport.Utility;

namespace Assets.Transport;

/// <summary>
/// The updatable code's handle on one transport connection: it numbers and frames requests, keeps each until its
/// answer or its time-out (scaled frame time), hands answers, errors and broadcasts to the main thread, and pings
/// a quiet connection on the wall clock. Requests are sent on the main thread; answers are matched on the thread
/// that received them. Time-outs are checked by <see cref="CheckTimeouts"/>, which the session manager runs every
/// frame for each of its sessions.
/// </summary>
public partial class Session : IDisposable
{
    private const int DefaultTimeout = 15000;
    private const float DefaultAutoPingSeconds = 60;

    private static int messageId;

    private static readonly SendOrPostCallback ReportTimedOut = static state =>
    {
        var channel = ((Session)state!).channel;
        channel.Service.ErrorCallback?.Invoke(channel, ErrorCode.ERR_SocketTimeout);
    };

    private readonly GameCodec codec = new();
    private readonly AChannel channel;
    private readonly WaitingTable<RequestItem> requests = new();
    private readonly RequestTimeouts timeouts = new();
    private int userId;
    private string? token;
    private volatile uint nextPingTime;
    private int pingFailedTimes;

    static Session() => Engine.AddResetHandler(() => messageId = 0);

    public Session(AChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        this.channel = channel;
    }

    /// <summary>The last message id handed out; shared by every session of the process.</summary>
    public static int MessageId => Volatile.Read(ref messageId);

    /// <summary>The default request time-out in milliseconds of scaled frame time.</summary>
    public int Timeout { get; set; } = DefaultTimeout;

    /// <summary>Seconds without a matched answer after which a ping goes out.</summary>
    public float AutoPingTime { get; set; } = DefaultAutoPingSeconds;

    public bool Disposed { get; private set; }

    /// <summary>The outcome of the connect, set by the session manager; never cleared.</summary>
    public bool IsConnected { get; set; }

    public OnBroadcast? OnBroadcastCallback { get; private set; }

    public OnDisconnected? OnDisconnectedCallback { get; private set; }

    public uint Id => channel.Id;

    public AChannel Channel => channel;

    public long ConnectTime => channel.ConnectTime;

    /// <summary>False after two ping failures without a success between them, or once the channel is disposed.</summary>
    public bool Active => Volatile.Read(ref pingFailedTimes) <= 1 && !channel.Disposed;

    /// <summary>Sends the request and returns its message id; <paramref name="timeOut"/> −1 takes <see cref="Timeout"/>.</summary>
    /// <remarks>A request the codec cannot frame (no body, or no token after <see cref="SetAuth"/>) raises the codec's error to the caller, and nothing stays registered.</remarks>
    public int Request(IRequest request, OnResponseSuccess? onResponse, OnResponseError? onError, int timeOut)
    {
        ArgumentNullException.ThrowIfNull(request);
        var id = Interlocked.Increment(ref messageId);
        request.MessageId = id;
        if (Disposed)
        {
            // The channel is gone: the request fails as every request waiting at the disposal did.
            if (onError != null)
                PostDisposedFailure(onError, id);
            return id;
        }
        if (userId >= 1 && request.MessageType is MessageType.Request or MessageType.RequestZip)
        {
            request.UserId = userId;
            request.Token = token!;
        }
        var item = new RequestItem(id, onError, onResponse);
        requests.TryAdd(item);
        int length;
        try
        {
            length = channel.Send(request, codec);
        }
        catch
        {
            // A request that cannot be framed must not time out later and take the whole session down with it.
            if (requests.TryRemove(item))
                item.Complete();
            throw;
        }
        timeouts.Add(item, timeOut == -1 ? Timeout : timeOut);
        if (Log.IsDebugEnabled)
            Log.Debug($"MessageId[{id}]CommandId[{request.CommandId}]Data[{length}] requested");
        return id;
    }

    /// <summary>Sends a zipped request with the session's <see cref="Timeout"/>; the time-out argument is not used.</summary>
    public int Request(int commandId, byte[] data, OnResponseSuccess? onResponse, OnResponseError? onError, int timeOut) =>
        Request(RequestZip.CompressedWhenFramed(commandId, data), onResponse, onError, -1);

    public int RequestWithTimeOut(int commandId, byte[] data, OnResponseSuccess? onResponse, OnResponseError? onError, int timeOut) =>
        Request(RequestZip.CompressedWhenFramed(commandId, data), onResponse, onError, timeOut);

    public void SendPing(OnResponseSuccess? onResponse, OnResponseError? onError) =>
        Request(new Ping(), onResponse, onError, -1);

    /// <summary>Requests and zipped requests carry the user id and token while the user id is 1 or more.</summary>
    public void SetAuth(int userId, string? token)
    {
        this.userId = userId;
        this.token = token;
    }

    public void BindBroadcastCallback(OnBroadcast? callback) => OnBroadcastCallback = callback;

    public void BindDisconnectedCallback(OnDisconnected? callback) => OnDisconnectedCallback = callback;

    /// <summary>Matches a decoded frame (none while the buffer is incomplete); any thread.</summary>
    public void OnResponse(IResponse? resp)
    {
        if (resp == null)
            return;
        if (resp.MessageId == 0)
        {
            if (OnBroadcastCallback is { } broadcast)
                PostBroadcast(broadcast, resp);
            return;
        }
        if (!requests.TryRemove(resp.MessageId, out var item))
            return;
        var now = DateTimeExtensions.UtcNow;
        nextPingTime = PingTimeFrom(now);
        resp.ResponeTime = now.ToMillisecondsSinceEpoch() - item.SentTime.ToMillisecondsSinceEpoch();
        item.Invoke(resp);
    }

    /// <summary>Runs the ping check once, and the time-out check.</summary>
    public void Update()
    {
        AutoSendPing();
        CheckTimeouts();
    }

    /// <summary>
    /// Ends the requests whose time-out ran out: one still unanswered is taken out without a callback and its
    /// service's error callback hears 11 on the main thread, which tears the session down. Main thread, once a frame.
    /// </summary>
    public void CheckTimeouts()
    {
        while (timeouts.TakeExpired() is { } item)
        {
            if (!requests.TryRemove(item))
                continue;
            item.Complete();
            MainThreadContext.PostState(ReportTimedOut, this);
        }
    }

    /// <summary>Pings once the wall clock reaches the next ping time; nothing until the connect succeeded.</summary>
    public void AutoSendPing()
    {
        if (IsConnected)
            AutoSendPing(DateTimeExtension_FDF71D0BC31D49C48EEA8FAA51F017D4.ConvertTime(DateTimeExtensions.UtcNow));
    }

    /// <summary>The ping check against a 32-bit clock reading the caller took once for all its sessions.</summary>
    internal void AutoSendPing(uint current)
    {
        if (!IsConnected || current < nextPingTime)
            return;
        var next = unchecked(current + (uint)(AutoPingTime * 1000));
        Log.Warning($"AutoSendPing Start Session[{Id}] CurTime[{current}] NextTime[{next}]");
        nextPingTime = next;
        SendPing(OnPingAnswered, OnPingFailed);
    }

    /// <summary>Begins connecting and schedules the first ping; the session manager's call.</summary>
    public void Start()
    {
        channel.Start();
        nextPingTime = PingTimeFrom(DateTimeExtensions.UtcNow);
    }

    /// <summary>Fails every waiting request with 5 and disposes the channel; a second call does nothing.</summary>
    public void Dispose()
    {
        if (Disposed)
            return;
        Disposed = true;
        var waiting = new List<RequestItem>();
        requests.TakeAll(waiting);
        foreach (var item in waiting)
            item.Invoke(null);
        channel.Dispose();
        GC.SuppressFinalize(this);
    }

    private uint PingTimeFrom(DateTime now) =>
        unchecked(DateTimeExtension_FDF71D0BC31D49C48EEA8FAA51F017D4.ConvertTime(now) + (uint)(AutoPingTime * 1000));

    private void OnPingAnswered(int id, byte[] data, long responseTime)
    {
        Log.Warning($"AutoSendPing Success Session[{Id}] Time[{CurrentClock()}] Times[{pingFailedTimes}]");
        pingFailedTimes = 0;
    }

    private void OnPingFailed(int id, int errorCode, long responseTime)
    {
        Log.Warning($"AutoSendPing Failed Session[{Id}] Time[{CurrentClock()}] Times[{pingFailedTimes}]");
        pingFailedTimes++;
    }

    // The closures live in methods of their own: one that captures a parameter is made on every call of its method.
    private static void PostDisposedFailure(OnResponseError onError, int id) =>
        MainThreadContext.Post(() => onError(id, ErrorCode.ERR_PeerDisconnect, 0));

    private static void PostBroadcast(OnBroadcast broadcast, IResponse resp) =>
        MainThreadContext.Post(() => broadcast(resp.CommandId, resp.Data));

    private static uint CurrentClock() => DateTimeExtension_FDF71D0BC31D49C48EEA8FAA51F017D4.ConvertTime(DateTimeExtensions.UtcNow);
}
