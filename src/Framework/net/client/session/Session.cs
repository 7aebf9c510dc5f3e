using Assets.Network.Interface;
using Assets.Network.Utility;
using TaskFactory = Assets.Network.Utility.TaskFactory;

namespace Assets.Network;

/// <summary>
/// One connection of the older stack to one server address. Answers, failures, broadcasts and the disconnection
/// reach their callbacks on the main thread; with <see cref="AutoPingTime"/> set it pings by itself and closes
/// the connection when answers stop coming.
/// </summary>
public sealed partial class Session
{
    private const int BlockingPingTimeoutMs = 30000;
    private const float WatchdogGraceSeconds = 10f;

    private OnBroadcast? OnBroadcastEvent;
    private OnDisconnected? OnDisconnectedEvent;
    private int _messageId;
    private float _lastSendPingTime;
    private float _lastPingTime;
    private bool _isPingOverTime;

    public Session(string ip, int port, Host host, IConnection? connection = null)
    {
        Ip = ip;
        Port = port;
        Host = host;
        Connection = connection;
        _lastPingTime = Time.realtimeSinceStartup;
    }

    public Host Host { get; set; }

    public IConnection? Connection { get; set; }

    public string Ip { get; set; }

    public int Port { get; set; }

    public int UserId { get; set; }

    public string Token { get; set; } = "";

    /// <summary>Seconds between automatic pings; 0 switches pinging and the answer watchdog off.</summary>
    public float AutoPingTime { get; set; }

    public long ConnectTime => Connection?.ConnectTime ?? 0;

    public bool Active => Connection is { Active: true };

    public int NextMessageId() => Interlocked.Increment(ref _messageId);

    public void SetAuth(int userId, string token)
    {
        UserId = userId;
        Token = token;
    }

    public int Request(int commandId, byte[]? data, int retryTimes, OnSendResponse onResposne, OnSendFailed onFailed)
    {
        var request = new Request(NextMessageId(), commandId, data, retryTimes) { UserId = UserId, Token = Token };
        return Send(request, onResposne, onFailed);
    }

    /// <summary>Sends a request the caller built; it keeps its own user id and token.</summary>
    public int Request(IRequest req, OnSendResponse onResposne, OnSendFailed onFailed)
    {
        ArgumentNullException.ThrowIfNull(req);
        req.MessageId = NextMessageId();
        return Send(req, onResposne, onFailed);
    }

    private int Send(IRequest request, OnSendResponse onResposne, OnSendFailed onFailed)
    {
        ArgumentNullException.ThrowIfNull(onResposne);
        ArgumentNullException.ThrowIfNull(onFailed);
        var id = request.MessageId;
        _lastSendPingTime = Time.realtimeSinceStartup;
        Host.Send(Connection!, request, new PendingAnswer(this, id, onResposne, onFailed));
        return id;
    }

    public void SendPing(RequestItem.OnSendResponsedHandler onResponse, RequestItem.OnSendFailedHandler onError)
    {
        ArgumentNullException.ThrowIfNull(onResponse);
        ArgumentNullException.ThrowIfNull(onError);
        Host.Send(Connection!, new Ping(NextMessageId(), 0),
            response => TaskFactory.QueueOnMainThread(() => onResponse(response)),
            (code, time) => TaskFactory.QueueOnMainThread(() => onError(code, time)));
    }

    /// <summary>Sends a ping and blocks for its answer, up to 30 s; true only for a pong without an error.</summary>
    public bool Ping()
    {
        // Not disposed: an answer that comes after the wait gave up still signals it on its completion thread.
        var answered = new ManualResetEventSlim(false);
        var success = true;
        Host.Send(Connection!, new Ping(NextMessageId(), 0),
            response =>
            {
                if (response is not Pong { ErrorCode: <= 0 })
                    success = false;
                answered.Set();
            },
            (_, _) =>
            {
                success = false;
                answered.Set();
            });
        return answered.Wait(BlockingPingTimeoutMs) && Volatile.Read(ref success);
    }

    public void RegisterBroadcastHandler(OnBroadcast handler)
    {
        UnregistedBroadcastHandler();
        Combine(ref OnBroadcastEvent, handler);
    }

    public void UnregistedBroadcastHandler() => Interlocked.Exchange(ref OnBroadcastEvent, null);

    public void RegisterDisconnectHandler(OnDisconnected handler)
    {
        UnregistedDisconnectedHandler();
        Combine(ref OnDisconnectedEvent, handler);
    }

    public void UnregistedDisconnectedHandler() => Interlocked.Exchange(ref OnDisconnectedEvent, null);

    private static void Combine<T>(ref T? field, T handler) where T : Delegate
    {
        while (true)
        {
            var current = Volatile.Read(ref field);
            var combined = (T)Delegate.Combine(current, handler);
            if (ReferenceEquals(Interlocked.CompareExchange(ref field, combined, current), current))
                return;
        }
    }

    /// <summary>Called by the host on a completion thread; the handlers hear it on the main thread.</summary>
    public void TriggerBroadcast(IResponse broadcast) => TaskFactory.QueueOnMainThread(() =>
    {
        var handler = Volatile.Read(ref OnBroadcastEvent);
        if (handler is null)
            return;
        _lastPingTime = Time.realtimeSinceStartup;
        handler(broadcast.CommandId, broadcast.Data ?? []);
    });

    /// <summary>Called by the host on a completion thread; only the first of several runs finds handlers.</summary>
    public void TriggerDisconnectEvent(int errorCode) => TaskFactory.QueueOnMainThread(() =>
    {
        AutoPingTime = 0;
        var code = _isPingOverTime ? (int)SessionErrorType.SET_OVERTIME : errorCode;
        _isPingOverTime = false;
        Volatile.Read(ref OnDisconnectedEvent)?.Invoke(code, (SessionErrorType)code);
        UnregistedBroadcastHandler();
        UnregistedDisconnectedHandler();
        SessionManager.Instance.Destroy(this);
    });

    /// <summary>The once-a-second tick: the automatic ping and the answer watchdog.</summary>
    public void Update()
    {
        if (!Active || AutoPingTime == 0)
            return;
        var now = Time.realtimeSinceStartup;
        if (now >= _lastSendPingTime + AutoPingTime)
        {
            _lastSendPingTime = now;
            SendPing(response =>
            {
                if (response.MessageType == MessageType.Pong)
                    _lastPingTime = Time.realtimeSinceStartup;
            }, (_, _) => _lastPingTime = Time.realtimeSinceStartup);
        }
        if (now >= _lastPingTime + 2 * AutoPingTime + WatchdogGraceSeconds)
        {
            _isPingOverTime = true;
            SessionManager.Instance.TryDisConnect(this);
        }
    }
}
