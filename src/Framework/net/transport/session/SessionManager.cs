using System.Collections.Concurrent;
using Assets.Transport.Interface;
using Assets.Transport.Kcp;
using Assets.Transport.Tcp;
using Assets.Transport.Utility;

namespace Assets.Transport;

/// <summary>
/// The transport layer's entry point: it makes sessions over TCP, WebSocket or KCP, starts their connects on its
/// next frame, routes its services' connect, error and read reports to the sessions, and every frame pings, runs
/// the sessions' time-out checks, drops inactive sessions and drives the services. Reports arrive on socket
/// threads for TCP; every callback to the updatable code runs on the main thread. A singleton kept across scene loads.
/// </summary>
public partial class SessionManager : Behaviour
{
    public static bool EnableTcp = true;
    public static bool EnableKcp = false;
    public static bool EnableWebSocket = true;

    private const string DeviceIdKey = "DeviceId";

    private static readonly SceneSingleton<SessionManager> Singleton =
        new(nameof(SessionManager), SceneSingletonOptions.KeepAcrossSceneLoads);

    private AService? kcpService;
    private AService? tcpService;
    private AService? wsService;
    private readonly ConcurrentDictionary<uint, Session> sessions = new();
    private readonly List<Session> inactiveSessions = new();
    private readonly ConcurrentQueue<ConnectionTask> pendingConnectionTasks = new();
    private readonly ConcurrentDictionary<uint, ConnectionTask> waitingConnectionTasks = new();
    private int connectTimeout;

    // The loop walks a copy of the sessions, remade only when the map changed, so a steady frame allocates nothing.
    private readonly List<Session> sessionSnapshot = new();
    private int sessionsVersion;
    private int snapshotVersion = -1;

    public static SessionManager INSTANCE => Singleton.Instance;

    /// <summary>Decodes every received frame.</summary>
    public IClientCodec ClientCodec { get; set; } = new GameCodec();

    /// <summary>Kept for the updatable code; nothing in the layer reads it.</summary>
    public int DelayTime { get; set; } = 10;

    /// <summary>The value last set (0 before); setting it passes it to the TCP and KCP services, which start at 10000.</summary>
    public int ConnectTimeout
    {
        get => connectTimeout;
        set
        {
            connectTimeout = value;
            if (tcpService != null)
                tcpService.ConnectTimeout = value;
            if (kcpService != null)
                kcpService.ConnectTimeout = value;
        }
    }

    /// <summary>
    /// Makes the session and returns it at once; its connect starts on the manager's next frame and its outcome
    /// reaches one of the callbacks on the main thread. A switched-off kind raises and makes no session.
    /// </summary>
    public Session ConnectAsync(TransportType type, string address, OnConnectSuccess? onConnected, OnConnectFailed? onFailed)
    {
        var session = CreateSession(ServiceFor(type), address);
        pendingConnectionTasks.Enqueue(new ConnectionTask(session, onConnected, onFailed));
        return session;
    }

    /// <summary>A session over TCP that the manager does not start.</summary>
    public Session CreateTcp(string address) => CreateSession(ServiceFor(TransportType.Tcp), address);

    public Session CreateKcp(string address) => CreateSession(ServiceFor(TransportType.Kcp), address);

    public Session CreateWebSocket(string address) => CreateSession(ServiceFor(TransportType.WebSocket), address);

    public Session? Get(uint id) => sessions.TryGetValue(id, out var session) ? session : null;

    /// <summary>Disposes the session; an error above 0 is logged and reaches its disconnect callback. The entry goes next frame.</summary>
    public void Remove(uint id, int error)
    {
        if (!sessions.TryGetValue(id, out var session) || session.Disposed)
            return;
        session.Dispose();
        if (error > 0)
        {
            Log.Error($"Session[{session.Channel.GetType().Name}] got error[{error}]");
            if (session.OnDisconnectedCallback is { } disconnected)
                MainThreadContext.Post(() => disconnected(error));
        }
        Log.Warning($"Session[{id}] be removed");
    }

    protected override void Awake()
    {
        Singleton.Adopt(this);
        if (EnableKcp)
            kcpService = Bind(new KService());
        if (EnableTcp)
            tcpService = Bind(new TService(TPacket.PacketSizeLength4));
        if (EnableWebSocket)
            wsService = Bind(new WService());
        MainThreadContext.Initialize();
    }

    protected override void Update() => RunFrame();

    /// <summary>One frame of the loop; a failure is logged and reported, and the next frame runs the loop again.</summary>
    internal void RunFrame()
    {
        try
        {
            RunLoop();
        }
        catch (Exception e)
        {
            ReportLoopFailure(e);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var session in sessions.Values.ToArray())
            session.Dispose();
        tcpService?.Dispose();
        kcpService?.Dispose();
        Singleton.Release(this);
    }

    private void RunLoop()
    {
        while (pendingConnectionTasks.TryDequeue(out var task))
        {
            var session = task.Session;
            waitingConnectionTasks[session.Id] = task;
            session.Start();
            if (Log.IsDebugEnabled)
                Log.Debug($"SessionManager ConnectAsync [{session.Channel.RemoteAddress}] using Type[{session.Channel.GetType().Name}] session[{session.Id}]");
        }
        var snapshot = Snapshot();
        // One clock reading serves every session of the frame.
        var now = DateTimeExtension_FDF71D0BC31D49C48EEA8FAA51F017D4.ConvertTime(DateTimeExtensions.UtcNow);
        for (var i = 0; i < snapshot.Count; i++)
        {
            var session = snapshot[i];
            session.AutoSendPing(now);
            session.CheckTimeouts();
            if (!session.Active)
                inactiveSessions.Add(session);
        }
        for (var i = 0; i < inactiveSessions.Count; i++)
        {
            var session = inactiveSessions[i];
            OnError(session.Channel, ErrorCode.ERR_PeerDisconnect);
            if (sessions.TryRemove(new KeyValuePair<uint, Session>(session.Id, session)))
                Interlocked.Increment(ref sessionsVersion);
        }
        inactiveSessions.Clear();
        tcpService?.Update();
        kcpService?.Update();
    }

    private List<Session> Snapshot()
    {
        var version = Volatile.Read(ref sessionsVersion);
        if (version == snapshotVersion)
            return sessionSnapshot;
        sessionSnapshot.Clear();
        foreach (var pair in sessions)
            sessionSnapshot.Add(pair.Value);
        snapshotVersion = version;
        return sessionSnapshot;
    }

    private void ReportLoopFailure(Exception e)
    {
        var message = e.Message;
        var stackTrace = e.StackTrace;
        // The warning comes first: the report is posted to the main thread, where it runs at once and may fail too.
        Log.Warning("Session Manager Loop Exception " + message + " " + stackTrace);
        MainThreadContext.Post(() => GameReporter.INSTANCE.ReportHttp(
            "[" + message + "] " + stackTrace, GameLocalStorage.INSTANCE.GetValue(DeviceIdKey), "", false));
    }

    private AService ServiceFor(TransportType type)
    {
        var service = type switch
        {
            TransportType.WebSocket => wsService,
            TransportType.Kcp => kcpService,
            _ => tcpService,
        };
        var kind = type is TransportType.WebSocket or TransportType.Kcp ? type : TransportType.Tcp;
        return service ?? throw new InvalidOperationException($"The {kind} transport is switched off: this manager has no {kind} service.");
    }

    private Session CreateSession(AService service, string address)
    {
        var session = new Session(service.ConnectChannel(address));
        sessions[session.Id] = session;
        Interlocked.Increment(ref sessionsVersion);
        return session;
    }

    private AService Bind(AService service)
    {
        service.BindConnectedCallback(OnConnected);
        service.BindErrorCallback(OnError);
        service.BindReadCallback(OnRead);
        return service;
    }

    private void OnConnected(AChannel channel, bool success)
    {
        if (!sessions.TryGetValue(channel.Id, out var session))
            return;
        // Taken out as it is handled, so a second report for the channel cannot call the callbacks again.
        if (waitingConnectionTasks.TryRemove(channel.Id, out var task))
        {
            session.IsConnected = success;
            if (success)
            {
                if (task.OnConnectedCallback is { } connected)
                    MainThreadContext.Post(() => connected(session, channel.ConnectTime));
            }
            else
            {
                Remove(channel.Id, 0);
                if (task.OnConnectFailedCallback is { } failed)
                    MainThreadContext.Post(() => failed(ErrorCode.ERR_ConnectFailed));
            }
        }
        if (Log.IsDebugEnabled)
            Log.Debug($"Channel[{channel.GetType().Name}][{channel.Id}] connected[{success}]");
    }

    private void OnError(AChannel channel, int error)
    {
        if (!sessions.ContainsKey(channel.Id))
            return;
        channel.Error = error;
        Remove(channel.Id, error);
    }

    private void OnRead(AChannel channel, byte[] bytes)
    {
        if (!sessions.TryGetValue(channel.Id, out var session))
            return;
        if (Log.IsDebugEnabled)
            Log.Debug($"Transport client OnRead for channel[{channel.GetType().Name}][{channel.Id}]");
        try
        {
            session.OnResponse(ClientCodec.DecodeResponse(bytes));
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
    }
}
