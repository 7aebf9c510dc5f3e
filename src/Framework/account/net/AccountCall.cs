namespace QV.AccountSystem;

/// <summary>
/// One account server call in flight: it ends once, with the transfer's outcome or, when no answer came in
/// time (real time), with the transfer aborted. A kept watcher object checks the deadlines every frame, so
/// calls survive scene loads.
/// </summary>
internal sealed class AccountCall
{
    private static readonly List<AccountCall> Pending = new();

    private readonly WebRequest _request;
    private readonly double _deadline;
    private readonly Action<WebRequest, bool> _end;
    private bool _ended;

    static AccountCall() => Engine.AddResetHandler(AbortAll);

    private AccountCall(WebRequest request, double deadline, Action<WebRequest, bool> end)
    {
        _request = request;
        _deadline = deadline;
        _end = end;
    }

    /// <summary>Sends the request; <paramref name="end"/> gets it and whether it timed out, exactly once.</summary>
    public static void Start(WebRequest request, float timeoutSeconds, Action<WebRequest, bool> end)
    {
        var call = new AccountCall(request, Time.RealtimeSinceStartupAsDouble + timeoutSeconds, end);
        Pending.Add(call);
        AccountCallWatcher.Ensure();
        request.SendWebRequest().completed += _ => call.End(false);
    }

    /// <summary>Ends every call whose deadline passed; called once a frame.</summary>
    public static void CheckDeadlines()
    {
        var now = Time.RealtimeSinceStartupAsDouble;
        for (var i = Pending.Count - 1; i >= 0; i--)
        {
            if (i < Pending.Count && !Pending[i]._request.isDone && now >= Pending[i]._deadline)
                Pending[i].End(true);
        }
    }

    /// <summary>A reset ends the run: transfers in flight are aborted and call nobody back.</summary>
    private static void AbortAll()
    {
        foreach (var call in Pending)
        {
            call._ended = true;
            call._request.Dispose();
        }
        Pending.Clear();
    }

    private void End(bool timedOut)
    {
        if (_ended)
            return;
        _ended = true;
        Pending.Remove(this);
        try
        {
            _end(_request, timedOut);
        }
        finally
        {
            _request.Dispose();
        }
    }
}
