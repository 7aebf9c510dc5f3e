using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using TestSupport;

namespace Framework.Tests.support;

/// <summary>
/// The account server on the loopback HTTP server: the seven endpoints under a base address that may carry a
/// path. Every request's "Authorization" is checked against the lower-case hex MD5 of the raw received body
/// bytes, "&amp;" and the key (the body is never re-serialised); a bad signature gets status 200 with errcode 3.
/// Requests are recorded in order; each endpoint answers success until scripted otherwise.
/// </summary>
public sealed class AccountServer : IDisposable
{
    public static readonly string[] Endpoints = ["smscode", "qvaccount", "checkrealname", "qvbindrealname", "getdata", "getmsg", "uploaddata"];

    private static readonly JsonSerializerOptions RecordJson = new() { IncludeFields = true };
    private readonly ConcurrentDictionary<string, Func<ComputedAnswer>> _scripts = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<AccountServerRequest> _requests = new();

    public AccountServer(string appKey = "test-app-key-5f1c", string basePath = "/account/v2")
    {
        AppKey = appKey;
        BasePath = basePath;
        foreach (var endpoint in Endpoints)
            Http.Compute(basePath + "/" + endpoint, request => Serve(endpoint, request));
    }

    public LoopbackHttpServer Http { get; } = new();

    public string AppKey { get; }

    public string BasePath { get; }

    /// <summary>The address to configure as the client's <c>url</c> (no trailing "/").</summary>
    public string BaseUrl => Http.Url(BasePath);

    public IReadOnlyList<AccountServerRequest> Requests => _requests.ToArray();

    public AccountServerRequest Single(string endpoint) => Assert.Single(Requests, r => r.Endpoint == endpoint);

    /// <summary>Answers 200 with the record's JSON (fields as members, enums as numbers).</summary>
    public void Reply(string endpoint, object record) =>
        Script(endpoint, () => ComputedAnswer.Text(200, JsonSerializer.Serialize(record, record.GetType(), RecordJson)));

    /// <summary>Answers as <see cref="Reply"/> once <paramref name="release"/> is set; until then the request stays in flight.</summary>
    public void ReplyWhenReleased(ManualResetEventSlim release, string endpoint, object record) =>
        Script(endpoint, () =>
        {
            release.Wait(TimeSpan.FromSeconds(30));
            return ComputedAnswer.Text(200, JsonSerializer.Serialize(record, record.GetType(), RecordJson));
        });

    public void ReplyError(string endpoint, int errcode, string errmsg) =>
        ReplyText(endpoint, 200, JsonSerializer.Serialize(new { errcode, errmsg, timestamp = 1766700000 }));

    /// <summary>Answers with this status and raw text (not JSON, empty, or an error page).</summary>
    public void ReplyText(string endpoint, int status, string body) => Script(endpoint, () => ComputedAnswer.Text(status, body));

    public void Stall(string endpoint) => Script(endpoint, ComputedAnswer.Stall);

    public void Cut(string endpoint) => Script(endpoint, () => ComputedAnswer.Cut("{\"errcode\":1,\"errm"));

    private void Script(string endpoint, Func<ComputedAnswer> answer)
    {
        Assert.Contains(endpoint, Endpoints);
        _scripts[endpoint] = answer;
    }

    public static string Signature(byte[] body, string key)
    {
        var signed = new byte[body.Length + 1 + Encoding.UTF8.GetByteCount(key)];
        body.CopyTo(signed, 0);
        signed[body.Length] = (byte)'&';
        Encoding.UTF8.GetBytes(key, signed.AsSpan(body.Length + 1));
        return Convert.ToHexStringLower(MD5.HashData(signed));
    }

    private ComputedAnswer Serve(string endpoint, ReceivedRequest request)
    {
        request.Headers.TryGetValue("Authorization", out var authorization);
        var signed = authorization == Signature(request.Body, AppKey);
        _requests.Enqueue(new AccountServerRequest(endpoint, request.Method, request.Body, request.Headers, signed));
        if (!signed)
            return ComputedAnswer.Text(200, """{"errcode":3,"errmsg":"appkeyerror","timestamp":0}""");
        return _scripts.TryGetValue(endpoint, out var script)
            ? script()
            : ComputedAnswer.Text(200, """{"errcode":1,"errmsg":"","timestamp":1766700000}""");
    }

    public void Dispose() => Http.Dispose();
}
