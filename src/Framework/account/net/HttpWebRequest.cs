/*
 * Runs an HTTP call as a frame-polled routine and reports through one of two callbacks. The static
 * entry points all go through Begin, which creates the object and starts the first Attempt.
 * Attempt either reaches Conclude or, on a timeout with retries left, hands over to a new Attempt
 * that shares the same fields. Callbacks receive this component and read `text` or `error` from
 * it, which must happen before the delayed destruction.
 */
using System.Collections;
using System.Text;

namespace QV.AccountSystem;

/// <summary>
/// One plain GET or POST on a scene object of its own, with a real-time allowance per attempt that grows by
/// <see cref="timeoutAdd"/> before each retry. A timed-out attempt's transfer is aborted at once. Returning
/// from the background grants one more attempt. The object is destroyed 2 s after the outcome; a scene load
/// ends it without one.
/// </summary>
public sealed class HttpWebRequest : Behaviour
{
    public const string FormContentType = "application/x-www-form-urlencoded";
    private const float DestroyDelaySeconds = 2f;

    /// <summary>
    /// Copied into a request when it begins, so a change affects later requests only; timeoutAdd is
    /// read again at each retry.
    /// </summary>
    public static float timeout = 3f;
    public static float timeoutAdd = 1f;

    public string url = "";
    public string data = "";
    public Dictionary<string, string>? header;
    public Action<HttpWebRequest>? successAction;
    public Action<HttpWebRequest>? failedAction;
    /// <summary>
    /// Retries left after the current attempt; only a timeout spends one.
    /// </summary>
    public int remainTimes;
    public float requestStartTime;
    public float timeoutCurrent;
    public string text = "";
    public string error = "";

    private WebRequest? _transfer;

    static HttpWebRequest() => Engine.AddResetHandler(() =>
    {
        timeout = 3f;
        timeoutAdd = 1f;
    });

    /// <summary>A GET.</summary>
    public static Routine? Request(string url, Action<HttpWebRequest>? successAction, Action<HttpWebRequest>? failedAction, int repeatTimes) =>
        Begin(url, "", null, successAction, failedAction, repeatTimes);

    /// <summary>A GET when <paramref name="data"/> is empty, else a POST of it.</summary>
    public static Routine? RequestWithData(string url, string? data, Action<HttpWebRequest>? successAction, Action<HttpWebRequest>? failedAction, int repeatTimes) =>
        Begin(url, data ?? "", null, successAction, failedAction, repeatTimes);

    /// <summary>A POST of <paramref name="data"/> with the given headers.</summary>
    public static Routine? RequestWithDataHeader(string url, string? data, Dictionary<string, string>? header,
        Action<HttpWebRequest>? successAction, Action<HttpWebRequest>? failedAction, int repeatTimes) =>
        Begin(url, data ?? "", header ?? new Dictionary<string, string>(), successAction, failedAction, repeatTimes);

    private static Routine? Begin(string url, string data, Dictionary<string, string>? header,
        Action<HttpWebRequest>? successAction, Action<HttpWebRequest>? failedAction, int repeatTimes)
    {
        ArgumentNullException.ThrowIfNull(url);
        var query = url.IndexOf('?');
        var owner = new SceneObject("HttpWebRequest:" + (query < 0 ? url : url[..query]));
        var request = owner.AddComponent<HttpWebRequest>();
        request.url = url;
        request.data = data;
        // Null is kept as null because CreateTransfer uses it to tell a possible GET from a POST
        // with headers.
        request.header = header;
        request.successAction = successAction;
        request.failedAction = failedAction;
        // The first attempt is not counted: with repeatTimes 3 and the default allowances,
        // attempts get 3, 4 and 5 seconds. Zero still makes one attempt.
        request.remainTimes = repeatTimes - 1;
        request.timeoutCurrent = timeout;
        return request.StartAttempt();
    }

    /// <summary>
    /// Restarts the clock, so each attempt is measured from its own start. The routine returned to
    /// the caller covers the first attempt only and ends when a retry takes over.
    /// </summary>
    private Routine? StartAttempt()
    {
        requestStartTime = Time.realtimeSinceStartup;
        return StartRoutine(Attempt());
    }

    private IEnumerator Attempt()
    {
        WebRequest transfer;
        try
        {
            transfer = CreateTransfer();
            transfer.SendWebRequest();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // A request that cannot be built or sent fails at once, without using the retries.
            error = e.Message;
            Conclude(failedAction);
            yield break;
        }
        _transfer = transfer;
        while (!transfer.isDone)
        {
            if (Time.realtimeSinceStartup - requestStartTime >= timeoutCurrent)
            {
                if (remainTimes > 0)
                {
                    remainTimes--;
                    timeoutCurrent += timeoutAdd;
                    // The old transfer is released before the new attempt stores its own in
                    // `_transfer`.
                    Abandon(transfer);
                    StartAttempt();
                    yield break;
                }
                error = "Timeout Response";
                Conclude(failedAction);
                yield break;
            }
            yield return null;
        }
        // A finished transfer with an error is final: it goes to failedAction even when retries
        // remain.
        if (string.IsNullOrEmpty(transfer.error))
        {
            // The text is copied out here because Conclude disposes the transfer.
            text = ((DownloadHandlerBuffer)transfer.downloadHandler).text;
            Conclude(successAction);
        }
        else
        {
            error = transfer.error;
            Conclude(failedAction);
        }
    }

    private WebRequest CreateTransfer()
    {
        // Empty data alone does not make a GET: with a non-null header, even an empty one, it is a
        // POST with an empty body.
        if (header is null && data.Length == 0)
            return WebRequest.Get(url);
        var transfer = WebRequest.Post(url, Encoding.UTF8.GetBytes(data), FormContentType);
        if (header is not null)
        {
            foreach (var (name, value) in header)
                transfer.SetRequestHeader(name, value);
        }
        return transfer;
    }

    private void Abandon(WebRequest transfer)
    {
        transfer.Dispose();
        if (_transfer == transfer)
            _transfer = null;
    }

    /// <summary>
    /// The transfer stays alive while the handler runs. The finally block releases it and schedules
    /// destruction even if the handler throws.
    /// </summary>
    private void Conclude(Action<HttpWebRequest>? handler)
    {
        try
        {
            handler?.Invoke(this);
        }
        finally
        {
            if (_transfer is { } transfer)
                Abandon(transfer);
            Objects.Destroy(SceneObject, DestroyDelaySeconds);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
            remainTimes++;
    }

    /// <summary>
    /// Covers destruction in mid-transfer, such as by a scene load; after Conclude the field is
    /// already null and nothing happens.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_transfer is { } transfer)
            Abandon(transfer);
    }
}
