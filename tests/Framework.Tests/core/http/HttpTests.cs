/*
 * Drives the Http component against a loopback server and checks both what arrives on the wire and
 * what the component reports back. The host and server are field initialisers, so each test gets
 * its own pair, because xUnit builds a new class instance per test, and Dispose tears them down. A
 * test scripts a path on the server, builds a request with Http.Create and its chained setters,
 * starts it with Send or Get, then pumps the host until a condition holds. Results are asserted
 * after the pump, since completion is observed while frames run.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Framework.Tests.support;
using TestSupport;

namespace Framework.Tests.core.http;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which keeps tests that share
/// process-wide engine state apart.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class HttpTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LoopbackHttpServer _server = new();

    public void Dispose()
    {
        _host.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void A_post_created_with_its_mode_sends_the_body_and_headers_and_completes_once()
    {
        _server.Answer("/echo", 200, "ok");
        // A list instead of a flag lets one Assert.Single check the number of callbacks and the
        // instance handed over.
        var completed = new List<Http>();
        var http = Http.Create(Http.HttpMode.Post, _server.Url("/echo"))
            .SetContentType("text/plain")
            .SetHeader("X-Token", "abc")
            .SetPostData("héllo")
            .OnCompleted(completed.Add);

        http.Send();
        Assert.True(_host.PumpUntil(() => completed.Count > 0));

        var request = _server.LastRequest("/echo")!;
        Assert.Equal("POST", request.Method);
        // Compared as bytes because "é" takes two in UTF-8: five characters must arrive as six
        // bytes.
        Assert.Equal(Encoding.UTF8.GetBytes("héllo"), request.Body);
        Assert.Equal("text/plain", request.Headers["Content-Type"]);
        Assert.Equal("abc", request.Headers["X-Token"]);
        Assert.Same(http, Assert.Single(completed));
        Assert.Equal(200, http.responseCode);
        Assert.Equal("ok", http.responseText);
        Assert.False(http.hasError);
    }

    [Fact]
    public void An_address_without_a_scheme_is_sent_over_http()
    {
        _server.Answer("/plain", 200, "x");
        // Keeps the component after completion, so isDone can be polled without racing the default
        // removal.
        var http = Http.Create().DontDestroyOnCompleted(true);

        http.Get($"127.0.0.1:{_server.Port}/plain");
        Assert.True(_host.PumpUntil(() => http.isDone));

        Assert.Equal(1, _server.RequestCount("/plain"));
        Assert.Equal("GET", _server.LastRequest("/plain")!.Method);
    }

    [Fact]
    public void A_second_send_while_the_first_runs_sends_nothing_and_logs()
    {
        _server.Stall("/slow");
        using var log = new LogCapture();
        var http = Http.Create(Http.HttpMode.Get, _server.Url("/slow"));

        http.Send();
        // Waits until the first request has reached the server, so the second Send meets a running
        // one. The result needs no assert: a request that never arrived would make the count below
        // 0 instead of 1.
        _host.PumpUntil(() => _server.RequestCount("/slow") > 0, 300, settle: false);
        http.Send();
        _host.RunFrames(2);

        Assert.Equal(1, _server.RequestCount("/slow"));
        Assert.Contains(log.Entries, e => e.Message == "http in progress!" && e.Type == LogType.Error);
    }

    [Fact]
    public void Error_statuses_complete_without_a_network_error_and_refused_connections_with_one()
    {
        var notFound = Http.Create().DontDestroyOnCompleted(true).Get(_server.Url("/missing"));
        var refused = Http.Create().DontDestroyOnCompleted(true).Get($"http://127.0.0.1:{ClosedPort()}/x");
        var calls = 0;
        // The handlers are attached after Get has started both requests, so this relies on
        // completion surfacing during the pump below and not earlier.
        notFound.OnCompleted(_ => calls++);
        refused.OnCompleted(_ => calls++);

        Assert.True(_host.PumpUntil(() => calls == 2));

        Assert.Equal(404, notFound.responseCode);
        // A 404 is still an answer, with a code and a body, so it is no network error. The refused
        // connection has no response at all and reports code 0.
        Assert.False(notFound.hasError);
        Assert.Equal("not found", notFound.responseText);
        Assert.True(refused.hasError);
        Assert.Equal(0, refused.responseCode);
        Assert.Equal("Cannot connect to destination host", refused.error);
    }

    [Fact]
    public void Completion_removes_what_the_destroy_mode_names()
    {
        _server.Answer("/a", 200, "a");
        var own = Http.Create(Http.HttpMode.Get, _server.Url("/a"));
        var holder = new SceneObject("holder");
        var added = Http.Create(holder, Http.HttpMode.Get, _server.Url("/a"));
        var kept = Http.Create(Http.HttpMode.Get, _server.Url("/a")).DontDestroyOnCompleted(true);
        // Taken before sending, because the test must see the whole object go and not just the
        // component on it.
        var ownObject = own.SceneObject;

        own.Send();
        added.Send();
        kept.Send();
        Assert.True(_host.PumpUntil(() => !ownObject.IsAlive() && !added.IsAlive() && kept.isDone));
        // Extra frames give a late removal the chance to hit the holder or the kept request before
        // both are checked.
        _host.RunFrames(2);

        Assert.True(holder.IsAlive());
        Assert.True(kept.IsAlive());
    }

    [Fact]
    public void A_form_is_posted_when_no_raw_body_is_set()
    {
        _server.Answer("/form", 200, "ok");
        var http = Http.Create(Http.HttpMode.Post, _server.Url("/form")).SetFormData("a", "1 2").SetFormData("b", "&");

        http.Send();
        Assert.True(_host.PumpUntil(() => _server.RequestCount("/form") == 1 && !http.IsAlive()));

        // The space and "&" have to survive form encoding; a bare "&" would split the second field
        // in two.
        Assert.Equal([new("a", "1 2"), new("b", "&")], _server.LastRequest("/form")!.FormFields());
    }

    [Theory]
    [InlineData("utf8")]
    [InlineData("utf-8")]
    [InlineData("UTF8")]
    public void Both_spellings_of_utf8_encode_as_utf8(string encoding) =>
        Assert.Equal(Encoding.UTF8.GetBytes("字"), Http.ResolveEncoding(encoding).GetBytes("字"));

    /// <summary>
    /// Port 0 makes the system pick a free port, and stopping the listener leaves nobody accepting
    /// on it, so a connection there is refused. The number is not reserved afterwards, so use it at
    /// once.
    /// </summary>
    internal static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
