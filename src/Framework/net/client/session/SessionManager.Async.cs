/*
 * Opens a server connection in the background and turns it into a session. TryConnectAsync answers
 * from IpSessionMap or calls AllocateConnectionAsync, whose thread runs RunConnect: it begins the
 * socket connect and waits out the time limit, while CompleteConnect ends the connect and builds
 * the connection. Both work on one ConnectAttempt, and the first to claim it reports.
 * TryConnectAsync has that report queued to the main thread, where the session is made and entered
 * in both maps.
 */
using System.Net;
using System.Net.Sockets;
using Assets.Network.Utility;
using TaskFactory = Assets.Network.Utility.TaskFactory;

namespace Assets.Network;

public sealed partial class SessionManager
{
    /// <summary>
    /// Connects on a thread of its own; success (a new or the address's existing session) and failure codes reach
    /// the callbacks on the main thread, except an existing session, which is handed over at once.
    /// </summary>
    public void TryConnectAsync(string ip, int port, Action<Session, long> onSuccess, Action<int>? onFailed, int overTime)
    {
        if (onSuccess is null)
            throw new ArgumentNullException(nameof(onSuccess), "onSuccess is null");
        var key = ToKey(ip, port);
        if (IpSessionMap.TryGetValue(key, out var existing))
        {
            // Runs outside the try, so an exception from the callback reaches the caller and is
            // not turned into a failure code.
            onSuccess(existing, existing.ConnectTime);
            return;
        }
        try
        {
            // Both reports need a live TaskFactory, which the Instance getter creates; without one
            // the queued action is dropped and neither callback runs.
            AllocateConnectionAsync(ip, port,
                connection => TaskFactory.QueueOnMainThread(() =>
                {
                    var session = new Session(ip, port, ConnectionHost, connection);
                    IdSessionMap[connection.ConnectionId] = session;
                    IpSessionMap[key] = session;
                    onSuccess(session, session.ConnectTime);
                }),
                code => TaskFactory.QueueOnMainThread(() => onFailed?.Invoke(code)),
                overTime);
        }
        catch (Exception e)
        {
            // Catches what is thrown before the thread starts, such as an address that Parse
            // cannot resolve; a failed connect arrives through the code callback above.
            Logger.Default.LogError(e.Message);
            TaskFactory.QueueOnMainThread(() => onFailed?.Invoke(Constants.ErrorCode_05));
        }
    }

    /// <summary>Connects on a new thread; reports the connection or one failure code, on other threads, exactly once.</summary>
    public void AllocateConnectionAsync(string ip, int port, Action<IConnection> onSuccess, Action<int> onFailed, int overTime)
    {
        // Parse runs on the calling thread, so a name lookup can block here, and a bad address
        // raises instead of reaching onFailed.
        var endPoint = Parse(ip, port) ?? throw new ArgumentException("ip or port invalid");
        if (onSuccess is null)
            throw new ArgumentNullException(nameof(onSuccess), "onSuccess is null");
        if (onFailed is null)
            throw new ArgumentNullException(nameof(onFailed), "onFailed is null");
        // 0 selects SessionTimeout (8000 ms unless changed), 3000 waits three seconds, and -1
        // waits without limit, as WaitOne defines it.
        var wait = overTime == 0 ? SessionTimeout : overTime;
        new Thread(() => RunConnect(endPoint, onSuccess, onFailed, wait)) { IsBackground = true, Name = "SessionConnect" }.Start();
    }

    private void RunConnect(IPEndPoint endPoint, Action<IConnection> onSuccess, Action<int> onFailed, int wait)
    {
        var attempt = new ConnectAttempt(DateTimeEx.ToMillisecondsSinceEpoch(DateTimeEx.UtcNow),
            new Socket(endPoint.AddressFamily, SocketType.Stream, ProtocolType.Tcp), onSuccess, onFailed);
        try
        {
            var result = attempt.Socket.BeginConnect(endPoint, CompleteConnect, attempt);
            // A signalled handle means the connect has ended, well or badly, and CompleteConnect
            // reports it. On a time-out, Fail closes the socket, which also ends the pending
            // connect.
            if (!result.AsyncWaitHandle.WaitOne(wait))
                attempt.Fail(Constants.ErrorCode_02);
        }
        catch (Exception e)
        {
            Logger.Default.LogError(e.Message);
            attempt.Fail(Constants.ErrorCode_01);
        }
    }

    private void CompleteConnect(IAsyncResult result)
    {
        var attempt = (ConnectAttempt)result.AsyncState!;
        try
        {
            attempt.Socket.EndConnect(result);
        }
        catch (Exception e)
        {
            Logger.Default.Log("connect failed: {0}", e.Message);
        }
        // Also reached after a time-out closed the socket; the attempt is claimed by then, so this
        // Fail does nothing and the caller keeps ErrorCode_02.
        if (!attempt.Socket.Connected)
        {
            attempt.Fail(Constants.ErrorCode_01);
            return;
        }
        IConnection connection;
        try
        {
            connection = ConnectionHost.NewConnection(attempt.Socket);
            // Counted from before BeginConnect: a start at 5000 and a clock of 5120 give 120 ms.
            connection.ConnectTime = DateTimeEx.ToMillisecondsSinceEpoch(DateTimeEx.UtcNow) - attempt.StartTime;
            connection.BeginReceive();
        }
        catch (Exception e)
        {
            Logger.Default.LogError(e.Message);
            attempt.Fail(Constants.ErrorCode_03);
            return;
        }
        // A connect that completes as its wait runs out is reported once: the loser closes what it made.
        if (attempt.TryClaim())
            attempt.OnSuccess(connection);
        else
            connection.BeginDisconnect(null);
    }

    /// <summary>One asynchronous connect: its socket, callbacks and the flag that lets only one outcome be reported.</summary>
    private sealed class ConnectAttempt(long startTime, Socket socket, Action<IConnection> onSuccess, Action<int> onFailed)
    {
        /// <summary>
        /// Goes from 0 to 1 once and is never reset; changed only through TryClaim.
        /// </summary>
        private int _reported;

        public long StartTime { get; } = startTime;

        public Socket Socket { get; } = socket;

        public Action<IConnection> OnSuccess { get; } = onSuccess;

        /// <summary>
        /// CompareExchange returns the previous value, so only the first caller sees 0 and gets
        /// true, even when two threads call together.
        /// </summary>
        public bool TryClaim() => Interlocked.CompareExchange(ref _reported, 1, 0) == 0;

        public void Fail(int code)
        {
            // A losing call must leave the socket alone, since after a successful claim it belongs
            // to the reported connection.
            if (!TryClaim())
                return;
            onFailed(code);
            Socket.Close();
        }
    }
}
