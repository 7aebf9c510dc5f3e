using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Net.Sockets;
using Assets.Network.Interface;
using Assets.Network.Utility;

namespace Assets.Network;

/// <summary>
/// Owns the older stack's connections and the requests waiting on them: matches answers to requests, hands
/// broadcasts and teardowns to the bound sessions and resends a request whose frame could not be sent. Runs on
/// the connections' completion threads, where each request callback is guarded: one that throws is logged.
/// </summary>
public sealed class Host : IConnectionHost
{
    private long _connectionId = 1000;
    private readonly RequestQueue _requestQueue;
    private readonly ConcurrentDictionary<long, IConnection> _dict = new();

    public Host(int socketBufferSize, int saeBufferSize, int timeout)
    {
        SocketBufferSize = socketBufferSize;
        SaeBufferSize = saeBufferSize;
        Timeout = timeout;
        SaePool = new SocketAsyncEventArgsPool(saeBufferSize);
        _requestQueue = new RequestQueue(this);
    }

    public int Timeout { get; }

    public int SocketBufferSize { get; }

    public int SaeBufferSize { get; }

    public ISocketAsyncEventArgsPool SaePool { get; }

    public long NextConnectionId() => Interlocked.Increment(ref _connectionId);

    /// <summary>Wraps a connected socket; the caller starts its receiving.</summary>
    public IConnection NewConnection(Socket socket)
    {
        ArgumentNullException.ThrowIfNull(socket);
        socket.NoDelay = true;
        socket.LingerState = new LingerOption(false, 0);
        socket.ReceiveBufferSize = SocketBufferSize;
        socket.SendBufferSize = SocketBufferSize;
        var connection = new Connection(NextConnectionId(), socket, this);
        _dict[connection.ConnectionId] = connection;
        return connection;
    }

    /// <summary>Forgets the connection; its waiting requests fail with 4, as their frames will never be answered.</summary>
    public void RemoveConnection(long connectionId)
    {
        _dict.TryRemove(connectionId, out _);
        foreach (var item in _requestQueue.TryRemove(connectionId))
            item.Fail(Constants.ErrorCode_04, -1);
    }

    public void DisconnectAll()
    {
        foreach (var connection in _dict.Values.ToArray())
            connection.BeginDisconnect(null);
    }

    public void Send(IConnection connection, IRequest request, RequestItem.OnSendResponsedHandler? onResponse,
        RequestItem.OnSendFailedHandler? onFailed)
    {
        _requestQueue.TryAdd(connection, request, onResponse, onFailed);
        connection.BeginSend(request);
    }

    /// <summary>Sends the request with one object told its outcome, in place of a pair of callbacks.</summary>
    internal void Send(IConnection connection, IRequest request, IRequestSink sink)
    {
        _requestQueue.TryAdd(connection, new RequestItem(connection.ConnectionId, request, sink));
        connection.BeginSend(request);
    }

    public void OnSendCallback(IConnection connection, IRequest request, int errorCode)
    {
        if (request is null || errorCode == Constants.ErrorCode_Sucessful)
            return;
        var item = _requestQueue.TryRemove(connection.ConnectionId, request.MessageId);
        if (item is null)
        {
            Logger.Default.LogError("SentFailed. Can't find requestitem with {0}, {1}", connection.ConnectionId, request.MessageId);
            return;
        }
        if (connection.ClosedOnRequest)
        {
            // The frame lost the race with a close this side asked for (a watchdog's, say): it fails as a frame
            // dropped at the teardown, and no fresh connection undoes the close behind the session's back.
            item.Fail(Constants.ErrorCode_04, -1);
            return;
        }
        if (!TryGetBoundSession(connection, out var session))
        {
            item.Fail(errorCode, -1);
            Logger.Default.LogError("Can't find target session binded to connnection {0}.", connection.ConnectionId);
            return;
        }
        if (!SessionManager.StaticReAllocateConnection(session!))
        {
            item.Fail(errorCode, -1);
            Logger.Default.LogError("Reallocate session failed.");
            return;
        }
        if (request.TryTimes < request.MaxTryTimes)
        {
            request.TryTimes += 1;
            if (item.Sink is { } sink)
                Send(session!.Connection!, request, sink);
            else
                Send(session!.Connection!, request, item.OnResponse, item.OnFailed);
            return;
        }
        item.Fail(Constants.ErrorCode_12, -1);
        Logger.Default.LogError("RequestItem with {0}, {1} retry more than {2} times.", connection.ConnectionId, request.MessageId,
            request.TryTimes);
    }

    public void OnMessageReceived(IConnection connection, IResponse response)
    {
        if (Logger.Default.IsLogEnabled)
            Logger.Default.Log("MsgReceived.Id:{0}, Type:{1}", response.MessageId, response.MessageType);
        if (response.MessageType is MessageType.Broadcast or MessageType.BroadcastV2)
        {
            if (TryGetBoundSession(connection, out var session))
                session.TriggerBroadcast(response);
            return;
        }
        var item = _requestQueue.TryRemove(connection.ConnectionId, response.MessageId);
        if (item is null)
        {
            Logger.Default.LogError("Responsed. Can't find requestitem with {0}, {1},CommandId:{2}", connection.ConnectionId,
                response.MessageId, response.CommandId);
            return;
        }
        var elapsed = DateTimeEx.ToMillisecondsSinceEpoch(DateTimeEx.UtcNow) - DateTimeEx.ToMillisecondsSinceEpoch(item.SentTime);
        if (response.ErrorCode != 0)
        {
            if (!item.CanFail)
                return;
            response.ResponeTime = elapsed;
            item.Fail(response.ErrorCode, response.ResponeTime);
        }
        else if (item.CanAnswer)
        {
            response.ResponeTime = elapsed;
            item.Answer(response);
        }
    }

    public void OnDisconnected(IConnection connection, Exception? reason)
    {
        if (TryGetBoundSession(connection, out var session))
            session.TriggerDisconnectEvent(reason is null ? (int)Session.SessionErrorType.SET_NONE : (int)Session.SessionErrorType.SET_OVERTIME);
        RemoveConnection(connection.ConnectionId);
    }

    public void OnConnectionError(IConnection connection, Exception error)
    {
        if (TryGetBoundSession(connection, out var session))
            session.TriggerDisconnectEvent((int)Session.SessionErrorType.SET_ERROR);
        RemoveConnection(connection.ConnectionId);
    }

    // The current manager's session bound to this very connection. Ids restart with each host, so after an engine
    // restart an id alone may name a newer manager's session while a connection of the older host reports late.
    private static bool TryGetBoundSession(IConnection connection, [NotNullWhen(true)] out Session? session)
    {
        if (SessionManager.StaticTryGetSession(connection.ConnectionId, out session) && ReferenceEquals(session!.Connection, connection))
            return true;
        session = null;
        return false;
    }
}
