using System.Globalization;

/// <summary>
/// The error report: an HTTP form POST to the caller's address or, without one, to <see cref="HttpReportUrl"/>.
/// With the report cache a content is posted at most once across runs: its MD5 is remembered in the local store
/// under "ReportCache_{0}", counted by "ReportCacheSize", before it is sent. Fire and forget; main thread only.
/// </summary>
public sealed class GameReporter
{
    private const string CacheSizeKey = "ReportCacheSize";
    private const string CacheKeyFormat = "ReportCache_{0}";

    private static GameReporter? _instance;

    /// <summary>The report address set by the updatable code.</summary>
    public static string HttpReportUrl = string.Empty;

    private readonly HashSet<string> _reportCheckCache = new(StringComparer.Ordinal);
    private int _reportCacheSize;

    static GameReporter() => Engine.AddResetHandler(() =>
    {
        _instance = null;
        HttpReportUrl = string.Empty;
    });

    private GameReporter()
    {
        var storage = GameLocalStorage.INSTANCE;
        if (!int.TryParse(storage.GetValue(CacheSizeKey), NumberStyles.Integer, CultureInfo.InvariantCulture, out _reportCacheSize) || _reportCacheSize < 0)
            _reportCacheSize = 0;
        for (var i = 1; i <= _reportCacheSize; i++)
        {
            var md5 = storage.GetValue(string.Format(CultureInfo.InvariantCulture, CacheKeyFormat, i));
            if (!string.IsNullOrEmpty(md5))
                _reportCheckCache.Add(md5);
        }
    }

    /// <summary>The reporter, with the report cache loaded from the local store on first use.</summary>
    public static GameReporter INSTANCE => _instance ??= new GameReporter();

    /// <summary>
    /// Posts the report form for <paramref name="content"/>. With <paramref name="checkCache"/> a content already
    /// reported (in this run or an earlier one) is not posted again; a report lost in transit is not retried.
    /// </summary>
    public void ReportHttp(string content, string deviceId, string httpUrl = "", bool checkCache = false)
    {
        var url = ReportAddress(httpUrl);
        if (url.Length == 0)
            return;
        content ??= string.Empty;
        var md5 = GameSecurity.ComputeStringMd5(content);
        if (checkCache)
        {
            if (!_reportCheckCache.Add(md5))
                return;
            _reportCacheSize++;
            var storage = GameLocalStorage.INSTANCE;
            storage.SetValue(string.Format(CultureInfo.InvariantCulture, CacheKeyFormat, _reportCacheSize), md5);
            storage.SetValue(CacheSizeKey, _reportCacheSize.ToString(CultureInfo.InvariantCulture));
        }
        var form = new WebForm();
        form.AddField("device", deviceId ?? string.Empty);
        form.AddField("stack", content);
        form.AddField("md5", md5);
        form.AddField("version", GameBuildSetting.appVersion);
        form.AddField("os", Application.platform.ToString());
        form.AddField("info", string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}MB", SystemInfo.deviceModel, SystemInfo.operatingSystem, SystemInfo.systemMemorySize));
        form.AddField("package", Application.identifier);
        Post(url, form);
    }

    /// <summary>Posts the given fields, in the map's order, as a form.</summary>
    public void ReportHttp(Dictionary<string, string> dicReport, string httpUrl = "")
    {
        var url = ReportAddress(httpUrl);
        if (url.Length == 0 || dicReport is null || dicReport.Count == 0)
            return;
        var form = new WebForm();
        foreach (var (key, value) in dicReport)
            form.AddField(key, value);
        Post(url, form);
    }

    private static string ReportAddress(string? httpUrl) =>
        !string.IsNullOrEmpty(httpUrl) ? httpUrl : HttpReportUrl ?? string.Empty;

    /// <summary>Sends and forgets: the answer is not read, and the request is released when it ends.</summary>
    private static void Post(string url, WebForm form)
    {
        WebRequest request;
        try
        {
            request = WebRequest.Post(url, form);
        }
        catch (ArgumentException e)
        {
            EngineLog.LogException(e);
            return;
        }
        request.SendWebRequest().completed += _ => request.Dispose();
    }
}
