using System.Collections;
using System.Text;

/// <summary>
/// One HTTP request as a component, built in a chained style: mode, address, headers, time-out and body, then
/// <see cref="Send()"/>. Completion calls every listener with the component, failed requests included, and then
/// removes the component or its scene object as its destroy mode says. One request runs at a time; the
/// component may send again once it has completed.
/// </summary>
public sealed partial class Http : Behaviour
{
    public const string UTF8 = "utf-8";

    private readonly List<(string Key, string Value)> _headers = new();
    private readonly HttpEvent _onCompleted = new();
    private HttpMode _mode;
    private string _url = string.Empty;
    private DestroyMode _destroyMode;
    private bool _dontDestroyOnCompleted;
    private WebRequest? _req;
    private string? _contentType;
    private WebRequestAsyncOperation? _asyncOP;
    private WebForm? _form;
    private byte[]? _postData;
    private int _timeOut;

    /// <summary>A new scene object "Http" carrying the component; the object goes once the request completes.</summary>
    public static Http Create()
    {
        var http = new SceneObject("Http").AddComponent<Http>();
        http._destroyMode = DestroyMode.GameObject;
        return http;
    }

    public static Http Create(HttpMode mode, string url)
    {
        var http = Create();
        http._mode = mode;
        http._url = url;
        return http;
    }

    /// <summary>The component on <paramref name="go"/>; only the component goes once the request completes.</summary>
    public static Http Create(SceneObject go, HttpMode mode, string url)
    {
        ArgumentNullException.ThrowIfNull(go);
        var http = go.AddComponent<Http>();
        http._destroyMode = DestroyMode.OnlyComponent;
        http._mode = mode;
        http._url = url;
        return http;
    }

    public long responseCode => _req?.responseCode ?? 0;

    public bool isDone => _req?.isDone ?? false;

    /// <summary>Whether the request failed without a usable answer (no connection, time-out); HTTP error statuses do not count.</summary>
    public bool hasError => _req is { isDone: true, result: WebRequestResult.ConnectionError or WebRequestResult.DataProcessingError };

    public string error => _req?.error ?? string.Empty;

    public byte[] responseData => (_req?.downloadHandler as DownloadHandlerBuffer)?.data ?? [];

    public string responseText => (_req?.downloadHandler as DownloadHandlerBuffer)?.text ?? string.Empty;

    public Http SetHeader(string key, string value)
    {
        _headers.Add((key, value));
        return this;
    }

    /// <summary>Seconds before the request gives up; 0 waits for ever.</summary>
    public Http SetTimeOut(int timeOut)
    {
        _timeOut = timeOut;
        return this;
    }

    public Http SetContentType(string conentType)
    {
        _contentType = conentType;
        return SetHeader("Content-Type", conentType);
    }

    public Http DontDestroyOnCompleted(bool dontDestroy)
    {
        _dontDestroyOnCompleted = dontDestroy;
        return this;
    }

    public Http SetPostData(byte[] postData)
    {
        _postData = postData;
        return this;
    }

    public Http SetPostData(string postData) => SetPostData(postData, "utf8");

    public Http SetPostData(string postData, string encoding) => SetPostData(ResolveEncoding(encoding).GetBytes(postData ?? string.Empty));

    /// <summary>Adds a form field; a POST without a raw body sends the form instead.</summary>
    public Http SetFormData(string key, string value)
    {
        (_form ??= new WebForm()).AddField(key, value);
        return this;
    }

    public Http OnCompleted(Action<Http> onComplete)
    {
        _onCompleted.AddListener(onComplete);
        return this;
    }

    public Http OffCompleted(Action<Http> onComplete)
    {
        _onCompleted.RemoveListener(onComplete);
        return this;
    }

    public Http Send(HttpMode mode, string url)
    {
        _mode = mode;
        _url = url;
        return Send();
    }

    public Http Get(string url) => Send(HttpMode.Get, url);

    public Http Post(string url, byte[] postData)
    {
        _postData = postData;
        return Send(HttpMode.Post, url);
    }

    public Http Post(string url, string postData) => Post(url, postData, UTF8);

    public Http Post(string url, string postData, string encoding) => Post(url, ResolveEncoding(encoding).GetBytes(postData ?? string.Empty));

    /// <summary>Sends with the current mode and address; an address without a scheme is taken as "http://".</summary>
    public Http Send()
    {
        if (_asyncOP is { isDone: false })
        {
            EngineLog.LogError("http in progress!");
            return this;
        }
        if (!_url.StartsWith("http://", StringComparison.Ordinal) && !_url.StartsWith("https://", StringComparison.Ordinal))
            _url = "http://" + _url;
        _req?.Dispose();
        _req = null;
        var request = new WebRequest(_url, _mode == HttpMode.Post ? "POST" : "GET") { timeout = _timeOut };
        foreach (var (key, value) in _headers)
            request.SetRequestHeader(key, value);
        if (_mode == HttpMode.Post)
        {
            if (_postData is null && _form is not null)
            {
                request.uploadData = _form.Encode();
                request.contentType = _contentType ?? WebForm.ContentType;
            }
            else
            {
                request.uploadData = _postData ?? [];
                request.contentType = _contentType;
            }
        }
        _req = request;
        _asyncOP = request.SendWebRequest();
        StartRoutine(WaitForCompletion(_asyncOP));
        return this;
    }

    private IEnumerator WaitForCompletion(WebRequestAsyncOperation operation)
    {
        yield return operation;
        _onCompleted.Invoke(this);
        if (_dontDestroyOnCompleted)
            yield break;
        if (_destroyMode == DestroyMode.OnlyComponent)
            Objects.Destroy(this);
        else if (_destroyMode == DestroyMode.GameObject)
            Objects.Destroy(SceneObject);
    }

    /// <summary>"utf8" is this system's spelling of UTF-8; other names go to the runtime's encodings.</summary>
    internal static Encoding ResolveEncoding(string encoding) =>
        string.Equals(encoding, "utf8", StringComparison.OrdinalIgnoreCase) ? new UTF8Encoding(false) : Encoding.GetEncoding(encoding);

    protected override void OnDestroy()
    {
        // The finished request stays readable; only its transfer and handler are released.
        _req?.Dispose();
        _onCompleted.RemoveAllListeners();
    }
}
