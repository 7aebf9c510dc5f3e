using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Assets.Network.Utility;
using TaskFactory = Assets.Network.Utility.TaskFactory;

namespace Assets.Network;

/// <summary>
/// The older stack's entry point: owns its one <see cref="Host"/>, keeps one session per server address, ticks the
/// sessions once a second and disconnects them all when the application quits. It never looks for an existing
/// object: a transport manager of the same object name may live beside it.
/// </summary>
public sealed partial class SessionManager : Behaviour
{
    public static int SocketBufferSize = 8192;
    public static int SaeBufferSize = 8192;

    /// <summary>The request time-out and default connect time-out in ms; counted in whole seconds by the main-thread queue.</summary>
    public static int SessionTimeout = 8000;

    private static readonly SceneSingleton<SessionManager> Singleton =
        new(nameof(SessionManager), SceneSingletonOptions.KeepAcrossSceneLoads);

    private readonly ConcurrentDictionary<long, Session> IdSessionMap = new();
    private readonly ConcurrentDictionary<string, Session> IpSessionMap = new();
    private float _lastUpdateTime;

    public SessionManager() => ConnectionHost = new Host(SocketBufferSize, SaeBufferSize, SessionTimeout);

    public Host ConnectionHost { get; }

    /// <summary>The manager, created on first use (main thread).</summary>
    public static SessionManager Instance
    {
        get
        {
            var current = Singleton.Current;
            if (current is not null)
                return current;
            var made = Singleton.Instance;
            TaskFactory.Initialize();
            return made;
        }
    }

    public static bool StaticTryGetSession(long connectionId, out Session? session)
    {
        session = null;
        return Singleton.Current is { } manager && manager.TryGetSession(connectionId, out session);
    }

    public static IConnection? StaticAllocateConnection(string ip, int port) => Singleton.Current?.AllocateConnection(ip, port);

    public static bool StaticReAllocateConnection(Session session) => Singleton.Current?.ReAllocateConnection(session) ?? false;

    public static string ToKey(string ip, int port) => string.Format(CultureInfo.InvariantCulture, "{0}:{1}", ip, port);

    /// <summary>The end point of an IP text or, failing that, of the first address the name resolves to; null when it does not.</summary>
    public static IPEndPoint? Parse(string host, int port)
    {
        if (IPAddress.TryParse(host, out var address))
            return new IPEndPoint(address, port);
        try
        {
            var addresses = HostNameResolution.GetHostAddresses(host);
            return addresses.Length == 0 ? null : new IPEndPoint(addresses[0], port);
        }
        catch (Exception e)
        {
            Logger.Default.LogError("Can't resolve {0}: {1}", host, e.Message);
            return null;
        }
    }

    public bool TryGetSession(long connectionId, out Session? session) => IdSessionMap.TryGetValue(connectionId, out session);

    /// <summary>Connects on the calling thread; a failed connect still hands out its unconnected, unregistered session.</summary>
    public bool TryConnect(string ip, int port, out Session session)
    {
        var key = ToKey(ip, port);
        if (IpSessionMap.TryGetValue(key, out var existing))
        {
            session = existing;
            return true;
        }
        session = new Session(ip, port, ConnectionHost);
        var connection = AllocateConnection(ip, port);
        if (connection is null)
            return false;
        session.Connection = connection;
        IdSessionMap[connection.ConnectionId] = session;
        IpSessionMap[key] = session;
        return true;
    }

    public void TryDisConnect(Session? session) => session?.Connection?.BeginDisconnect(null);

    public void Destroy(Session? session)
    {
        if (session is null)
            return;
        // Only what is this manager's and this session's: a session of an older manager, torn down late, shares ids
        // (and maybe its address) with this one's sessions.
        if (session.Connection is { } connection && ReferenceEquals(session.Host, ConnectionHost))
        {
            ConnectionHost.RemoveConnection(connection.ConnectionId);
            IdSessionMap.TryRemove(new KeyValuePair<long, Session>(connection.ConnectionId, session));
        }
        IpSessionMap.TryRemove(new KeyValuePair<string, Session>(ToKey(session.Ip, session.Port), session));
    }

    public void Close()
    {
        foreach (var session in IdSessionMap.Values.ToArray())
            TryDisConnect(session);
    }

    public IConnection? AllocateConnection(string ip, int port)
    {
        Socket? socket = null;
        try
        {
            var endPoint = Parse(ip, port) ?? throw new ArgumentException("ip or port invalid");
            socket = new Socket(endPoint.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
            socket.Connect(endPoint);
            var connection = ConnectionHost.NewConnection(socket);
            connection.BeginReceive();
            return connection;
        }
        catch (Exception e)
        {
            QVDebug.LogError(string.Format(CultureInfo.InvariantCulture, "Can't connect to {0}:{1} ({2})", ip, port, e.Message), QVLogFlags.Default);
            socket?.Dispose();
            return null;
        }
    }

    /// <summary>Gives the session a fresh connection to its address (blocking); the old one is already being torn down.</summary>
    public bool ReAllocateConnection(Session? session)
    {
        if (session is null)
            return false;
        var oldId = session.Connection?.ConnectionId;
        var connection = AllocateConnection(session.Ip, session.Port);
        if (connection is null)
            return false;
        session.Connection = connection;
        IdSessionMap[connection.ConnectionId] = session;
        if (oldId is { } id)
            IdSessionMap.TryRemove(id, out _);
        return true;
    }

    protected override void Awake() => Singleton.Adopt(this);

    protected override void Update()
    {
        var now = Time.realtimeSinceStartup;
        if (now - _lastUpdateTime < 1.0f)
            return;
        _lastUpdateTime = now;
        foreach (var session in IdSessionMap.Values)
            session.Update();
    }

    protected override void OnApplicationQuit() => Close();

    protected override void OnDestroy() => Singleton.Release(this);
}
