using System.Globalization;
using System.Net.Http.Headers;

namespace GameEngine;

/// <summary>
/// One HTTP request over the shared client: GET or POST (raw body or form), headers, a time-out in whole
/// seconds (0: none), and a download handler for memory, a file, a texture or a pack. A "file://" address reads
/// that local file (an absolute path) through the same handler and limits. The transfer runs on a
/// pool thread; its outcome (<see cref="result"/>, <see cref="responseCode"/>, <see cref="error"/>) is published
/// on the main thread when the operation completes, during a frame. Bodies are never logged.
/// </summary>
public sealed class WebRequest : IDisposable
{
    /// <summary>The default body limit of requests into memory (buffer, texture).</summary>
    public const long DefaultMaxMemoryDownloadBytes = 64L * 1024 * 1024;

    /// <summary>The default body limit of requests into files (file, pack).</summary>
    public const long DefaultMaxFileDownloadBytes = 1L << 30;

    private readonly List<(string Name, string Value)> _headers = new();
    private readonly CancellationTokenSource _abort = new();
    private WebRequestAsyncOperation? _operation;
    private EngineSession _session = Engine.Session;
    private Dictionary<string, string>? _responseHeaders;
    private long _received;
    private long _expected = -1;
    private int _progressPosted;
    private long _inFlight;
    private bool _disposed;

    // Written by the transfer, published on the main thread.
    private WebRequestResult _pendingResult;
    private long _pendingCode;
    private string? _pendingError;
    private Dictionary<string, string>? _pendingHeaders;

    public WebRequest(string url, string method = "GET", DownloadHandler? downloadHandler = null)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps && !IsLocalFile(uri)))
            throw new ArgumentException($"'{url}' is not an absolute http, https or file address.", nameof(url));
        ArgumentException.ThrowIfNullOrEmpty(method);
        this.url = url;
        Uri = uri;
        this.method = method;
        this.downloadHandler = downloadHandler ?? new DownloadHandlerBuffer();
        maxDownloadBytes = this.downloadHandler.DefaultMaxBytes;
    }

    public static WebRequest Get(string url) => new(url);

    /// <summary>A POST of raw bytes with the given content type.</summary>
    public static WebRequest Post(string url, byte[] body, string contentType) =>
        new(url, "POST") { uploadData = body ?? throw new ArgumentNullException(nameof(body)), contentType = contentType };

    /// <summary>A form POST of url-encoded text fields.</summary>
    public static WebRequest Post(string url, WebForm form) =>
        Post(url, (form ?? throw new ArgumentNullException(nameof(form))).Encode(), WebForm.ContentType);

    public static WebRequest GetTexture(string url) => new(url, "GET", new DownloadHandlerTexture());

    /// <summary>Fetches a pack into the versioned cache (<see cref="PackCache.Default"/> when none is given).</summary>
    public static WebRequest GetPack(string url, string packName, PackHash hash, PackCache? cache = null) =>
        new(url, "GET", new DownloadHandlerPack(packName, hash, cache ?? PackCache.Default));

    public string url { get; }

    internal Uri Uri { get; }

    public string method { get; }

    public byte[]? uploadData { get; set; }

    /// <summary>Content type of <see cref="uploadData"/>, sent exactly as given.</summary>
    public string? contentType { get; set; }

    /// <summary>Seconds before the request gives up with a connection error; 0 waits for ever.</summary>
    public int timeout { get; set; }

    /// <summary>
    /// The longest wait for the answer or for the next bytes of the body before the attempt ends as a connection
    /// error; zero waits as long as <see cref="timeout"/> allows. Unlike the time-out it never ends a transfer that
    /// keeps moving.
    /// </summary>
    public TimeSpan stallTimeout { get; set; }

    /// <summary>
    /// The most body bytes (after automatic decompression) the handler accepts; past it the request is a
    /// data-processing error and a file handler's target is left as it was. The default depends on the handler.
    /// </summary>
    public long maxDownloadBytes { get; set; }

    public DownloadHandler downloadHandler { get; }

    public bool isDone { get; private set; }

    public WebRequestResult result { get; private set; }

    /// <summary>The HTTP status, 0 until an answer arrived (or when none did).</summary>
    public long responseCode { get; private set; }

    /// <summary>Why the request failed, or null on success.</summary>
    public string? error { get; private set; }

    /// <summary>Bytes of the body received so far (readable at any time).</summary>
    public ulong downloadedBytes => (ulong)Interlocked.Read(ref _received);

    /// <summary>0 to 1 while downloading (0 while the size is unknown), 1 when done.</summary>
    public float downloadProgress
    {
        get
        {
            if (isDone)
                return 1f;
            var expected = Interlocked.Read(ref _expected);
            return expected > 0 ? Math.Min(1f, (float)Interlocked.Read(ref _received) / expected) : 0f;
        }
    }

    /// <summary>Adds a header sent exactly as given (no reformatting); line breaks are refused.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        if (name.AsSpan().IndexOfAny("\r\n:") >= 0 || value.AsSpan().IndexOfAny('\r', '\n') >= 0)
            throw new ArgumentException($"The header '{name}' contains a line break or a colon in its name.", nameof(name));
        _headers.Add((name, value));
    }

    /// <summary>A response header (case-insensitive name), once the request is done.</summary>
    public string? GetResponseHeader(string name) => _responseHeaders is not null && _responseHeaders.TryGetValue(name, out var v) ? v : null;

    /// <summary>Starts the request; it can be sent once.</summary>
    public WebRequestAsyncOperation SendWebRequest()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_operation is not null)
            throw new InvalidOperationException($"The request to '{url}' has already been sent.");
        if (timeout < 0 || stallTimeout < TimeSpan.Zero)
            throw new InvalidOperationException($"The time-out of the request to '{url}' is negative ({timeout} s, stall {stallTimeout}).");
        if (maxDownloadBytes < 0)
            throw new InvalidOperationException($"The body limit of the request to '{url}' is negative ({maxDownloadBytes}).");
        var operation = new WebRequestAsyncOperation(this);
        _operation = operation;
        _session = Engine.Session;
        _inFlight = WorkInFlight.Begin("web request " + method, url);
        if (downloadHandler is DownloadHandlerPack pack && pack.TryUseCachedVersion())
        {
            _pendingResult = WebRequestResult.Success;
            operation.Work = Task.Run(PostCompletion);
            return operation;
        }
        operation.Work = Uri.IsFile ? Task.Run(ReadLocalFile) : Task.Run(TransferAsync);
        return operation;
    }

    private static bool IsLocalFile(Uri uri) => uri.IsFile && !uri.IsUnc && Path.IsPathFullyQualified(uri.LocalPath);

    /// <summary>A file address: the file's bytes go through the handler as a body would; a missing file is a connection error.</summary>
    private void ReadLocalFile()
    {
        var handlerStarted = false;
        var limit = maxDownloadBytes;
        try
        {
            using var file = new FileStream(Uri.LocalPath, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            _pendingCode = 200;
            if (file.Length > limit)
                throw TooLarge(limit);
            Interlocked.Exchange(ref _expected, file.Length);
            handlerStarted = true;
            downloadHandler.Begin(file.Length);
            var buffer = new byte[81920];
            int read;
            while ((read = file.Read(buffer)) > 0)
            {
                _session.Ending.ThrowIfCancellationRequested();
                _abort.Token.ThrowIfCancellationRequested();
                if (Interlocked.Read(ref _received) + read > limit)
                    throw TooLarge(limit);
                downloadHandler.Receive(buffer.AsSpan(0, read));
                Interlocked.Add(ref _received, read);
            }
            downloadHandler.Finish();
            _pendingResult = WebRequestResult.Success;
        }
        catch (OperationCanceledException)
        {
            _pendingResult = WebRequestResult.ConnectionError;
            _pendingError = "Request aborted";
        }
        catch (Exception e) when (!handlerStarted && e is IOException or UnauthorizedAccessException)
        {
            _pendingResult = WebRequestResult.ConnectionError;
            _pendingError = "Cannot read the file: " + e.Message;
        }
        catch (Exception e) when (e is BodyTooLargeException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            _pendingResult = WebRequestResult.DataProcessingError;
            _pendingError = e.Message;
        }
        catch (Exception e)
        {
            RecordUnexpectedFailure(e);
        }
        finally
        {
            if (_pendingResult != WebRequestResult.Success)
                downloadHandler.Fail();
            PostCompletion();
        }
    }

    private async Task TransferAsync()
    {
        // A reset ends the session the request belongs to; the transfer stops with it.
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token, _session.Ending);
        if (timeout > 0)
            timer.CancelAfter(TimeSpan.FromSeconds(timeout));
        // Every wait below is cut by the stall guard, which each arriving chunk re-arms.
        using var stall = CancellationTokenSource.CreateLinkedTokenSource(timer.Token);
        var stallAfter = stallTimeout;
        if (stallAfter > TimeSpan.Zero)
            stall.CancelAfter(stallAfter);
        var limit = maxDownloadBytes;
        var handlerStarted = false;
        try
        {
            using var message = BuildMessage();
            using var response = await WebHttp.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, stall.Token).ConfigureAwait(false);
            _pendingCode = (int)response.StatusCode;
            _pendingHeaders = CollectHeaders(response);
            var success = response.IsSuccessStatusCode;
            if (!success)
            {
                _pendingResult = WebRequestResult.ProtocolError;
                _pendingError = $"HTTP/{response.Version.ToString(2)} {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd();
                if (!downloadHandler.KeepsErrorBody)
                    return;
            }
            var length = response.Content.Headers.ContentLength;
            if (length > limit)
                throw TooLarge(limit);
            Interlocked.Exchange(ref _expected, length ?? -1);
            handlerStarted = true;
            downloadHandler.Begin(length);
            await using (var body = await response.Content.ReadAsStreamAsync(stall.Token).ConfigureAwait(false))
            {
                var buffer = new byte[81920];
                int read;
                while ((read = await body.ReadAsync(buffer, stall.Token).ConfigureAwait(false)) > 0)
                {
                    if (stallAfter > TimeSpan.Zero)
                        stall.CancelAfter(stallAfter);
                    // Counted as it arrives: a decompressed body has no length to check in advance.
                    if (Interlocked.Read(ref _received) + read > limit)
                        throw TooLarge(limit);
                    downloadHandler.Receive(buffer.AsSpan(0, read));
                    Interlocked.Add(ref _received, read);
                    PostProgress();
                }
            }
            if (!success)
                return;
            try
            {
                downloadHandler.Finish();
                _pendingResult = WebRequestResult.Success;
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                _pendingResult = WebRequestResult.DataProcessingError;
                _pendingError = e.Message;
            }
        }
        catch (OperationCanceledException)
        {
            _pendingResult = WebRequestResult.ConnectionError;
            _pendingError = _abort.IsCancellationRequested ? "Request aborted"
                : timer.IsCancellationRequested ? "Request timeout"
                : $"No data arrived for {stallAfter.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture)} s";
        }
        catch (BodyTooLargeException e)
        {
            _pendingResult = WebRequestResult.DataProcessingError;
            _pendingError = e.Message;
        }
        catch (HttpRequestException e)
        {
            _pendingResult = WebRequestResult.ConnectionError;
            _pendingError = DescribeConnectionError(e.HttpRequestError, e.Message);
        }
        catch (HttpIOException e)
        {
            _pendingResult = WebRequestResult.ConnectionError;
            _pendingError = DescribeConnectionError(e.HttpRequestError, e.Message);
        }
        catch (IOException e) when (handlerStarted)
        {
            _pendingResult = WebRequestResult.DataProcessingError;
            _pendingError = e.Message;
        }
        catch (IOException e)
        {
            _pendingResult = WebRequestResult.ConnectionError;
            _pendingError = e.Message;
        }
        catch (Exception e)
        {
            // Not a network failure: the handler or the request's own settings broke (bad method, file access).
            RecordUnexpectedFailure(e);
        }
        finally
        {
            if (_pendingResult != WebRequestResult.Success && (handlerStarted || _pendingResult != WebRequestResult.ProtocolError))
                downloadHandler.Fail();
            PostCompletion();
        }
    }

    private static BodyTooLargeException TooLarge(long limit) => new($"The response body is larger than the limit of {limit} bytes.");

    private sealed class BodyTooLargeException(string message) : Exception(message);

    private static string DescribeConnectionError(HttpRequestError kind, string message) => kind switch
    {
        HttpRequestError.ConnectionError => "Cannot connect to destination host",
        HttpRequestError.NameResolutionError => "Cannot resolve destination host",
        HttpRequestError.SecureConnectionError => "Unable to complete the secure connection: " + message,
        HttpRequestError.ResponseEnded => "The response ended before its whole body arrived",
        _ => message,
    };

    private HttpRequestMessage BuildMessage()
    {
        var message = new HttpRequestMessage(new HttpMethod(method), Uri);
        List<(string, string)>? contentHeaders = null;
        foreach (var (name, value) in _headers)
        {
            if (!message.Headers.TryAddWithoutValidation(name, value))
                (contentHeaders ??= new()).Add((name, value));
        }
        if (uploadData is not null)
        {
            var content = new ByteArrayContent(uploadData);
            if (contentType is not null)
                content.Headers.TryAddWithoutValidation("Content-Type", contentType);
            if (contentHeaders is not null)
            {
                foreach (var (name, value) in contentHeaders)
                {
                    content.Headers.Remove(name);
                    content.Headers.TryAddWithoutValidation(name, value);
                }
            }
            message.Content = content;
        }
        return message;
    }

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        Add(response.Headers);
        Add(response.Content.Headers);
        return headers;

        void Add(HttpHeaders source)
        {
            foreach (var (name, values) in source)
                headers[name] = string.Join(", ", values);
        }
    }

    /// <summary>Queues a progress update for the main thread, at most one at a time.</summary>
    private void PostProgress()
    {
        if (Interlocked.Exchange(ref _progressPosted, 1) == 1)
            return;
        MainThreadQueue.Main.Post(_session, static state =>
        {
            var request = (WebRequest)state!;
            Volatile.Write(ref request._progressPosted, 0);
            if (!request.isDone)
                request._operation!.Report(request.downloadProgress);
        }, this);
    }

    /// <summary>Publishes on the main thread; a request whose session ended meanwhile is disposed there instead.</summary>
    // A failure no other case explains is logged, then reported as the data going wrong.
    private void RecordUnexpectedFailure(Exception e)
    {
        EngineLog.LogException(e);
        _pendingResult = WebRequestResult.DataProcessingError;
        _pendingError = e.Message;
    }

    private void PostCompletion()
    {
        MainThreadQueue.Main.Post(_session, static state => ((WebRequest)state!).Publish(), this, static state => ((WebRequest)state!).Dispose());
        WorkInFlight.End(_inFlight);
    }

    private void Publish()
    {
        if (isDone)
            return;
        result = _pendingResult == WebRequestResult.InProgress ? WebRequestResult.ConnectionError : _pendingResult;
        responseCode = _pendingCode;
        error = result == WebRequestResult.Success ? null : _pendingError ?? "Request failed";
        _responseHeaders = _pendingHeaders;
        isDone = true;
        _operation!.Finish();
    }

    /// <summary>Aborts a running transfer (it completes as a connection error) and releases the handler.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _abort.Cancel();
        if (_operation is null || _operation.Work.IsCompleted)
            downloadHandler.Dispose();
        else
            _operation.Work.ContinueWith(_ => downloadHandler.Dispose(), TaskScheduler.Default);
    }
}
