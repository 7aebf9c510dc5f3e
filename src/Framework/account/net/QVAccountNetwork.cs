using System.Security.Cryptography;
using System.Text;

namespace QV.AccountSystem;

/// <summary>
/// The account server client: each call POSTs a small signed JSON body to <c>url + "/" + endpoint</c> and
/// hands the decoded answer to its callback on the main thread, exactly once. A call without an answer
/// ends as a network failure after <see cref="requestTimeoutSeconds"/> of real time. Keeps no session.
/// </summary>
public static class QVAccountNetwork
{
    public const string ContentType = "application/json;charset=utf-8";
    internal const float DefaultTimeoutSeconds = 30f;

    public static string? url;
    public static string? appId;
    public static string? appKey;

    /// <summary>Real-time seconds a call may wait for its answer before it is aborted.</summary>
    internal static float requestTimeoutSeconds = DefaultTimeoutSeconds;

    static QVAccountNetwork() => Engine.AddResetHandler(() =>
    {
        url = appId = appKey = null;
        requestTimeoutSeconds = DefaultTimeoutSeconds;
    });

    public static bool isHostValid => !string.IsNullOrEmpty(url);

    public static bool isAvailable => isHostValid && Application.internetReachability != NetworkReachability.NotReachable;

    /// <summary>
    /// Stores the server address and the application's id and key. An address that is set must be https, or plain
    /// http to a loopback address: any other is refused with an <see cref="ArgumentException"/> and nothing changes.
    /// </summary>
    public static void Setup(string? url, string? appId, string? appKey)
    {
        RequireSecureAddress(url);
        QVAccountNetwork.url = url;
        QVAccountNetwork.appId = appId;
        QVAccountNetwork.appKey = appKey;
    }

    public static void RequestSMSVerifyCode(string phoneNumber, Action<CommonResponse> callback)
    {
        CheckConfiguration();
        Send("smscode", new SMSCodePostBody { appId = appId, phone = phoneNumber }, callback);
    }

    public static void LoginByPhone(string phoneNumber, string code, Action<AccountResponse> callback)
    {
        CheckConfiguration();
        Send("qvaccount", new LoginPostBody { appId = appId, id = phoneNumber, code = code, type = "phone", platform = Platform }, callback);
    }

    public static void LoginByThird(string openId, string code, string typeName, Action<AccountResponse> callback)
    {
        CheckConfiguration();
        Send("qvaccount", new LoginPostBody { appId = appId, id = openId, code = code, type = typeName, platform = Platform }, callback);
    }

    public static void CheckRealName(string idNumber, string realName, Action<CheckRealNameResponse> callback)
    {
        CheckConfiguration();
        Send("checkrealname", new CheckRealNameBody { appId = appId, idNumber = idNumber, realName = realName }, callback);
    }

    public static void BindRealNameId(string qvId, string realNameId, Action<CommonResponse> callback)
    {
        CheckConfiguration();
        Send("qvbindrealname", new BindRealNameBody { appId = appId, qvId = qvId, realNameId = realNameId }, callback);
    }

    public static void GetUserData(string qvId, Action<GetUserDataResponse> callback)
    {
        if (ReportUnavailable(callback))
            return;
        Send("getdata", new GetDataPostBody { appId = appId, qvId = qvId }, callback);
    }

    public static void GetConfigMsgData(Action<GetConfigMsgResponse> callback)
    {
        if (ReportUnavailable(callback))
            return;
        Send("getmsg", new GetDataPostBody { appId = appId }, callback);
    }

    public static void UploadData(string qvId, int second, int pay, Action<GetUserDataResponse> callback)
    {
        if (ReportUnavailable(callback))
            return;
        var body = new UploadPostBody
        {
            appId = appId,
            qvId = qvId,
            addSecond = second.ToString(System.Globalization.CultureInfo.InvariantCulture),
            addPay = pay.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        Send("uploaddata", body, callback);
    }

    /// <summary>Throws when a set address breaks the account system's address rule; an empty one means "not configured".</summary>
    internal static void RequireSecureAddress(string? url)
    {
        if (!string.IsNullOrEmpty(url) && !ServerAddressRule.IsAllowed(url))
            throw new ArgumentException(ServerAddressRule.Refusal("account server", url), nameof(url));
    }

    /// <summary>The "Authorization" value: lower-case hex MD5 of the UTF-8 text of <c>body + "&amp;" + key</c>.</summary>
    internal static string Sign(string body, string key) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(body + "&" + key)));

    private static string Platform => QVAccountApi.config is { platform.Length: > 0 } c ? c.platform : "Android";

    private static void CheckConfiguration()
    {
        if (string.IsNullOrEmpty(url))
            throw new InvalidOperationException("network url not configed");
        if (string.IsNullOrEmpty(appKey))
            throw new InvalidOperationException("appKey not configed");
    }

    private static bool ReportUnavailable<T>(Action<T> callback) where T : CommonResponse, new()
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (isAvailable)
            return false;
        callback(Failure<T>(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "host = {0},internetReachability = {1}", url, Application.internetReachability)));
        return true;
    }

    private static void Send<T>(string endpoint, object body, Action<T> callback) where T : CommonResponse, new()
    {
        ArgumentNullException.ThrowIfNull(callback);
        var text = JsonRecord.ToJson(body);
        var address = url + "/" + endpoint;
        if (!ServerAddressRule.IsAllowed(address))
        {
            // The field is public: an address set past Setup is still held to the rule, and the call still ends.
            var refusal = ServerAddressRule.Refusal("account server", url);
            LogUtil.LogFormat("network error:{0}", refusal);
            callback(Failure<T>(refusal));
            return;
        }
        WebRequest request;
        try
        {
            request = new WebRequest(address, "POST") { uploadData = Encoding.UTF8.GetBytes(text), contentType = ContentType };
            request.SetRequestHeader("Authorization", Sign(text, appKey ?? ""));
        }
        catch (ArgumentException e)
        {
            // An address the engine's request still refuses: no transfer can start, the call still ends.
            LogUtil.LogFormat("network error:{0}", e.Message);
            callback(Failure<T>(e.Message));
            return;
        }
        LogUtil.LogFormat("POST: {0}", address);
        AccountCall.Start(request, requestTimeoutSeconds, (finished, timedOut) => callback(timedOut ? TimedOut<T>() : Process<T>(finished)));
    }

    private static T TimedOut<T>() where T : CommonResponse, new()
    {
        LogUtil.LogFormat("network error:{0}", "Request timeout");
        return Failure<T>("Request timeout");
    }

    private static T Process<T>(WebRequest request) where T : CommonResponse, new()
    {
        // A connection failure or a status outside 2xx (the engine's protocol error) carries the engine's text.
        if (request.result != WebRequestResult.Success)
        {
            LogUtil.LogFormat("network error:{0}", request.error);
            return Failure<T>(request.error);
        }
        var text = ((DownloadHandlerBuffer)request.downloadHandler).text;
        if (request.responseCode != 200)
        {
            var message = string.Format(System.Globalization.CultureInfo.InvariantCulture, "responseCode = {0},message = {1}", request.responseCode, text);
            // The caller gets the answer's text; the log gets only the status, since bodies are account content.
            LogUtil.LogFormat("bad response:responseCode = {0}", request.responseCode);
            return Failure<T>(message);
        }
        try
        {
            return JsonRecord.FromJson<T>(text);
        }
        catch (FormatException)
        {
            // The answer's text is account content: only the kind of failure is logged.
            LogUtil.LogFormat("bad response:{0}", "invalid response");
            return Failure<T>("invalid response");
        }
    }

    private static T Failure<T>(string? message) where T : CommonResponse, new() =>
        new() { errcode = ResultCode.NetworkError, errmsg = message };
}
