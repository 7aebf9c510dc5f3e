/*
 * Exercises HttpWebRequest against a loopback server while a headless engine host advances the
 * frames, so timeouts are measured in engine time. Each test scripts a route, starts a request
 * with Succeeded and Failed as callbacks, then pumps or steps the host until _outcomes holds what
 * it expects. The server works apart from the frames, so what it has received or closed is awaited
 * with SpinUntil. xUnit builds a new instance per test, which gives each one a fresh host and
 * server.
 */
using Framework.Tests.support;
using QV.AccountSystem;
using TestSupport;

namespace Framework.Tests.account;

[Collection(EngineCollection.Name)]
public sealed class HttpWebRequestTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LoopbackHttpServer _server = new();
    /// <summary>
    /// At is the engine's realtime when the callback ran, so the timeout test can measure the
    /// outcome against its own start time.
    /// </summary>
    private readonly List<(string Outcome, HttpWebRequest Request, float At)> _outcomes = new();

    public void Dispose()
    {
        _host.Dispose();
        _server.Dispose();
    }

    private void Succeeded(HttpWebRequest r) => _outcomes.Add(("success", r, Time.realtimeSinceStartup));

    private void Failed(HttpWebRequest r) => _outcomes.Add(("failure", r, Time.realtimeSinceStartup));

    [Fact]
    public void A_get_succeeds_with_the_text_on_an_object_named_after_the_address_without_its_query()
    {
        _server.Answer("/sns/auth?openid=o1", 200, "{\"errcode\":0}");
        var url = _server.Url("/sns/auth?openid=o1");

        Assert.NotNull(HttpWebRequest.Request(url, Succeeded, Failed, 1));

        Assert.Equal("HttpWebRequest:" + _server.Url("/sns/auth"), Objects.FindFirstObjectByType<HttpWebRequest>()!.SceneObject.Name);
        Assert.True(_host.PumpUntil(() => _outcomes.Count > 0));
        var (outcome, request, _) = Assert.Single(_outcomes);
        Assert.Equal(("success", "{\"errcode\":0}"), (outcome, request.text));
        Assert.Equal("GET", _server.LastRequest("/sns/auth?openid=o1")!.Method);
    }

    [Fact]
    public void Data_is_posted_as_utf8_and_given_headers_are_sent()
    {
        _server.Answer("/post", 200, "posted");
        _server.Answer("/headers", 200, "with headers");

        HttpWebRequest.RequestWithData(_server.Url("/post"), "名=1", Succeeded, Failed, 1);
        HttpWebRequest.RequestWithDataHeader(_server.Url("/headers"), "{}", new() { ["X-Trace"] = "t-1", ["Content-Type"] = "application/json" }, Succeeded, Failed, 1);
        Assert.True(_host.PumpUntil(() => _outcomes.Count == 2));

        var post = _server.LastRequest("/post")!;
        Assert.Equal(("POST", "名=1"), (post.Method, post.BodyText));
        var withHeaders = _server.LastRequest("/headers")!;
        Assert.Equal(("POST", "t-1", "application/json"), (withHeaders.Method, withHeaders.Headers["X-Trace"], withHeaders.Headers["Content-Type"]));
        Assert.All(_outcomes, o => Assert.Equal("success", o.Outcome));
    }

    [Fact]
    public void An_http_error_fails_with_the_engine_s_text()
    {
        _server.Answer("/missing", 404, "gone");
        HttpWebRequest.Request(_server.Url("/missing"), Succeeded, Failed, 1);
        Assert.True(_host.PumpUntil(() => _outcomes.Count > 0));
        Assert.Equal(("failure", "HTTP/1.1 404 Not Found"), (_outcomes[0].Outcome, _outcomes[0].Request.error));
    }

    /// <summary>
    /// The limits add up: the first attempt ends at 3 seconds, the second at 3 + 4 = 7 and the
    /// third at 7 + 5 = 12. Expiry is noticed on a frame, so each attempt may overrun by up to one
    /// 0.1 second step, hence the upper bounds 3.1, 7.2 and 12.3.
    /// </summary>
    [Fact]
    public void A_server_that_never_answers_gets_attempts_of_3_4_and_5_seconds_each_closed_when_abandoned()
    {
        _server.Compute("/never", _ => ComputedAnswer.Stall());
        var began = Time.realtimeSinceStartup;
        HttpWebRequest.Request(_server.Url("/never"), Succeeded, Failed, 3);
        var component = Objects.FindFirstObjectByType<HttpWebRequest>()!;
        var starts = new List<float>();

        // 140 steps of 0.1 seconds give 14 seconds, enough to pass the end at 12; the loop stops
        // early at the outcome.
        for (var frame = 0; frame < 140 && _outcomes.Count == 0; frame++)
        {
            // A changed requestStartTime marks a new attempt. Exact float comparison works because
            // both sides come from the same subtraction.
            if (starts.Count == 0 || starts[^1] != component.requestStartTime - began)
            {
                starts.Add(component.requestStartTime - began);
                // Let the attempt reach the server before time moves on, so each abandoned one is seen.
                Assert.True(SpinWait.SpinUntil(() => _server.Requests.Count == starts.Count, TimeSpan.FromSeconds(10)));
            }
            _host.Step(0.1);
        }

        Assert.Equal(3, starts.Count);
        Assert.InRange(starts[1], 3f, 3.1f);
        Assert.InRange(starts[2], 7f, 7.2f);
        var (outcome, request, at) = Assert.Single(_outcomes);
        Assert.Equal(("failure", "Timeout Response"), (outcome, request.error));
        Assert.InRange(at - began, 12f, 12.3f);
        Assert.Equal(3, _server.Requests.Count);
        Assert.True(SpinWait.SpinUntil(() => _server.ClosedStalls == 3, TimeSpan.FromSeconds(10)), $"closed {_server.ClosedStalls} of 3");
    }

    [Fact]
    public void Returning_from_the_background_grants_one_more_attempt()
    {
        _server.Compute("/never", _ => ComputedAnswer.Stall());
        HttpWebRequest.Request(_server.Url("/never"), Succeeded, Failed, 1);
        _host.RunFrames(10, 0.1);
        Engine.PostHostEvent(HostEventKind.Pause, true);
        _host.Step(0.1);
        Engine.PostHostEvent(HostEventKind.Pause, false);

        // So far 11 steps have passed, or 1.1 seconds. With 57 more the total is 6.8, just short
        // of 3 + 4 = 7 seconds, and the last two steps reach it. Without the extra attempt the
        // failure would have come at 3 seconds.
        _host.RunFrames(57, 0.1);
        Assert.Empty(_outcomes);
        _host.RunFrames(2, 0.1);
        Assert.Equal("Timeout Response", Assert.Single(_outcomes).Request.error);
    }

    [Fact]
    public void The_object_is_destroyed_two_seconds_after_the_outcome()
    {
        _server.Answer("/ok", 200, "ok");
        HttpWebRequest.Request(_server.Url("/ok"), Succeeded, null, 1);
        Assert.True(_host.PumpUntil(() => _outcomes.Count > 0));
        var request = _outcomes[0].Request;

        // 19 steps make 1.9 seconds, still inside the delay; two more make 2.1 and pass it.
        _host.RunFrames(19, 0.1);
        Assert.True(request.IsAlive());
        _host.RunFrames(2, 0.1);
        Assert.False(request.IsAlive());
    }

    [Fact]
    public void A_scene_load_ends_it_without_an_outcome_and_closes_its_transfer()
    {
        using var content = new OneSceneContent();
        _server.Compute("/never", _ => ComputedAnswer.Stall());
        HttpWebRequest.Request(_server.Url("/never"), Succeeded, Failed, 2);
        // The transfer has to be at the server before the scene changes, or there would be no
        // stall to count as closed.
        Assert.True(SpinWait.SpinUntil(() => _server.Requests.Count == 1, TimeSpan.FromSeconds(10)));

        SceneManager.LoadScene(content.SceneName);
        // Two attempts would end after 3 + 4 = 7 seconds, so 10 seconds without an outcome or a
        // second request show that nothing went on running.
        _host.RunFrames(100, 0.1);

        Assert.Empty(_outcomes);
        Assert.Null(Objects.FindFirstObjectByType<HttpWebRequest>());
        Assert.Single(_server.Requests);
        Assert.True(SpinWait.SpinUntil(() => _server.ClosedStalls == 1, TimeSpan.FromSeconds(10)));
    }
}
