using System.Globalization;
using System.Text;
using System.Text.Json;
using Assets.Network;
using Assets.Network.Interface;

/// <summary>
/// Picks the fastest of several server addresses: connects to all at once through the older TCP stack, pings
/// each connected route a set number of times, scores the routes and reports the best with a JSON summary.
/// An overall time limit forces the report when some routes never finish. Main thread only.
/// </summary>
public sealed partial class GamePing : Behaviour
{
    public const int MAX_PING_TIME = 999999;

    private const string RunTimerName = "FindBestRout";

    private static readonly SceneSingleton<GamePing> Singleton =
        new("GameNetChecker", SceneSingletonOptions.FindExisting | SceneSingletonOptions.KeepAcrossSceneLoads);

    private readonly List<PingInfo> _pingList = new();
    private BestRoutCallBack? _bestRoutCallBack;
    private int _runId;

    public delegate void BestRoutCallBack(string bestRout, int bestRoutIndex, int bestPingTime, string jsonResult);

    public static GamePing INSTANCE => Singleton.Instance;

    /// <summary>Starts a new run, abandoning any run still going; the callback comes at most once.</summary>
    public void FindBestRout(string[] urlList, int[] portList, BestRoutCallBack bestRoutCallBack, int pingTimes,
        int connectOverTime, int pingOverTime)
    {
        ArgumentNullException.ThrowIfNull(urlList);
        ArgumentNullException.ThrowIfNull(portList);
        if (portList.Length < urlList.Length)
            throw new ArgumentException("portList holds fewer entries than urlList.", nameof(portList));
        Clear();
        _bestRoutCallBack = bestRoutCallBack;
        GOUtilsMain.TimerStopTask(SceneObject, RunTimerName);
        var run = _runId;
        GOUtilsMain.ExecQueueTask(SceneObject, static () => 0f, () =>
        {
            // A run abandoned before this step never starts.
            if (run == _runId)
                StartRun(urlList, portList, pingTimes, connectOverTime, pingOverTime);
            return 0f;
        });
    }

    /// <summary>Abandons the current run: its callback never comes and the sessions its routes hold are disconnected.</summary>
    public void Clear()
    {
        _runId++;
        foreach (var ping in _pingList)
        {
            ping.IsCheckStop = true;
            Disconnect(ping);
        }
        _pingList.Clear();
        _bestRoutCallBack = null;
        GOUtilsMain.ClearQueueTask(SceneObject);
    }

    /// <summary>Sends the route's next ping, or finishes the route once it has them all or was abandoned.</summary>
    public void TrySendPing(PingInfo ping, int pingTimes, int pingOverTime, Action<PingInfo> onPingCallBack)
    {
        var sent = ping.PingTimeList.Count;
        if (sent == pingTimes || ping.IsCheckStop || ping.Session is null)
        {
            ping.IsCheckOver = sent == pingTimes;
            onPingCallBack(ping);
            return;
        }
        var number = sent + 1;
        void Lost()
        {
            if (ping.PingTimeList.Count >= number)
                return;
            ping.PingTimeList.Add(0);
            ping.LoseTimes++;
            TrySendPing(ping, pingTimes, pingOverTime, onPingCallBack);
        }
        ping.Session.SendPing(answer =>
        {
            if (ping.PingTimeList.Count >= number)
                return;
            ping.PingTimeList.Add((int)answer.ResponeTime);
            TrySendPing(ping, pingTimes, pingOverTime, onPingCallBack);
        }, (_, _) => Lost());
        var timerName = string.Format(CultureInfo.InvariantCulture, "Ping_{0}_{1}_{2}", ping.Url, ping.Port, number);
        GOUtilsMain.TimerStopTask(SceneObject, timerName);
        GOUtilsMain.TimerRunTask(SceneObject, timerName, pingOverTime * 0.001f, 0, 0, Lost);
    }

    /// <summary>Scores the finished routes and reports the best; without force it waits while any route is unfinished.</summary>
    public void CheckOver(bool forceOver)
    {
        if (_pingList.Count == 0)
            return;
        var best = _pingList[0];
        var bestTime = MAX_PING_TIME;
        foreach (var ping in _pingList)
        {
            if (!ping.IsCheckOver || ping.IsCheckStop)
            {
                if (!forceOver)
                    return;
                continue;
            }
            var score = Score(ping);
            ping.PerPingTime = score;
            if (score < bestTime)
            {
                best = ping;
                bestTime = score;
            }
        }
        var callback = _bestRoutCallBack;
        // Dropped before the call, so a callback that starts a new run keeps that run's callback and timer.
        _bestRoutCallBack = null;
        GOUtilsMain.TimerStopTask(SceneObject, RunTimerName);
        callback?.Invoke(best.Url, best.Index, bestTime, Summary());
    }

    protected override void Awake() => Singleton.Adopt(this);

    protected override void OnDestroy()
    {
        Clear();
        Singleton.Release(this);
    }

    private static int Score(PingInfo ping)
    {
        if (ping.PingTimeList.Count == 0)
            return ping.ConnectTime;
        if (ping.LoseTimes > 0)
            return MAX_PING_TIME;
        var sum = 0;
        foreach (var time in ping.PingTimeList)
            sum += time;
        return sum / ping.PingTimeList.Count;
    }

    private void StartRun(string[] urlList, int[] portList, int pingTimes, int connectOverTime, int pingOverTime)
    {
        var manager = SessionManager.Instance;
        for (var i = 0; i < urlList.Length; i++)
        {
            var ping = new PingInfo(urlList[i], portList[i], i);
            _pingList.Add(ping);
            manager.TryConnectAsync(ping.Url, ping.Port,
                (session, connectTime) => OnConnected(ping, session, connectTime, pingTimes, pingOverTime),
                _ => OnConnectFailed(ping), connectOverTime);
        }
        var limit = (connectOverTime + urlList.Length * pingOverTime + 1000) * 0.001f;
        GOUtilsMain.TimerRunTask(SceneObject, RunTimerName, limit, 0, 0, () =>
        {
            if (_bestRoutCallBack is not null)
                CheckOver(true);
        });
    }

    private void OnConnected(PingInfo ping, Session session, long connectTime, int pingTimes, int pingOverTime)
    {
        if (ping.IsCheckStop)
        {
            // A late success of an abandoned run leaves no connection open.
            SessionManager.Instance.TryDisConnect(session);
            return;
        }
        ping.ConnectTime = (int)connectTime;
        ping.Session = session;
        if (pingTimes != 0)
        {
            TrySendPing(ping, pingTimes, pingOverTime, OnRouteFinished);
            return;
        }
        ping.IsCheckOver = true;
        Disconnect(ping);
        CheckOver(false);
    }

    private void OnConnectFailed(PingInfo ping)
    {
        if (ping.IsCheckStop)
            return;
        ping.IsCheckOver = true;
        ping.ConnectTime = MAX_PING_TIME;
        CheckOver(false);
    }

    private void OnRouteFinished(PingInfo ping)
    {
        if (ping.IsCheckStop)
            return;
        ping.IsCheckOver = true;
        Disconnect(ping);
        CheckOver(false);
    }

    private static void Disconnect(PingInfo ping)
    {
        if (ping.Session is null)
            return;
        SessionManager.Instance.TryDisConnect(ping.Session);
        ping.Session = null;
    }

    private string Summary()
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            writer.WriteStartArray();
            foreach (var ping in _pingList)
                ping.WriteTo(writer);
            writer.WriteEndArray();
        }
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }
}
