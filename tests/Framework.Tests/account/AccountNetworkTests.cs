/*
 * Checks the static account network calls end to end against a local AccountServer, with a
 * HeadlessHost stepping the frames that carry each call to its callback. The constructor points
 * the calls at the server; Start turns a short name into a call, and Run steps frames until it
 * answers and makes sure it answered once. The tests then compare the answer, the log and what the
 * server received. Configuration calls report missing settings by throwing, while data calls
 * report them through the callback, so the two groups are tested apart.
 */
using System.Net;
using System.Net.Sockets;
using Framework.Tests.support;
using QV.AccountSystem;

namespace Framework.Tests.account;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other. They need that here,
/// because the address, key, time-out and configuration they change are static.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class AccountNetworkTests : IDisposable
{
    private const string AppId = "app-7";
    /// <summary>
    /// Field initialisers run in order before the constructor body, so the host exists first and
    /// the server already has its address and key when Setup reads them.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly AccountServer _server = new();

    public AccountNetworkTests() => QVAccountNetwork.Setup(_server.BaseUrl, AppId, _server.AppKey);

    public void Dispose()
    {
        // The host goes first, while the server its calls talk to still exists.
        _host.Dispose();
        _server.Dispose();
    }

    /// <summary>Starts the named call; the callback receives the answer as its base record.</summary>
    private static void Start(string call, Action<CommonResponse> done)
    {
        // Action is contravariant, so one callback taking the base record fits calls that answer
        // with a derived one, and Assert.IsType can still check the run-time type. The arguments
        // are repeated in the bodies of WireForms; change both together.
        switch (call)
        {
            case "smscode": QVAccountNetwork.RequestSMSVerifyCode("13800000000", done); break;
            case "phone": QVAccountNetwork.LoginByPhone("13800000000", "4821", done); break;
            case "third": QVAccountNetwork.LoginByThird("o-openid", "wx-code", "weixin", done); break;
            case "checkrealname": QVAccountNetwork.CheckRealName("110101200803150011", "张三丰", done); break;
            case "bind": QVAccountNetwork.BindRealNameId("qv-1", "rn-9", done); break;
            case "getdata": QVAccountNetwork.GetUserData("qv-1", done); break;
            case "getmsg": QVAccountNetwork.GetConfigMsgData(done); break;
            case "upload": QVAccountNetwork.UploadData("qv-1", 0, 500, done); break;
            default: throw new ArgumentOutOfRangeException(nameof(call));
        }
    }

    /// <summary>Runs a call to its end and checks that it called back exactly once.</summary>
    private CommonResponse Run(string call, double frameSeconds = HeadlessHost.DefaultFrameSeconds, bool awaitArrival = false)
    {
        // Collecting the answers in a list, not a single variable, lets a second callback show up
        // as a second entry.
        var answers = new List<CommonResponse>();
        Start(call, answers.Add);
        // A call meant to be abandoned must reach the server first, or there is nothing to see closed.
        if (awaitArrival)
            Assert.True(SpinWait.SpinUntil(() => _server.Http.Requests.Count > 0, TimeSpan.FromSeconds(10)));
        // A stalled call stays in flight until its time-out, so its frames cannot wait for work to settle.
        Assert.True(_host.PumpUntil(() => answers.Count > 0, frameSeconds: frameSeconds, settle: !awaitArrival), $"{call} never called back");
        // The extra frames give a wrong second callback time to arrive before the count is
        // checked.
        _host.RunFrames(5);
        return Assert.Single(answers);
    }

    /// <summary>
    /// Each row holds the name for Start, the endpoint and the exact body. Bodies are compared as
    /// text, so member order and number format count too: upload passes 0 and 500 as numbers but
    /// sends them in quotes, and getmsg sends an empty qvId.
    /// </summary>
    public static TheoryData<string, string, string> WireForms => new()
    {
        { "smscode", "smscode", """{"appId":"app-7","phone":"13800000000"}""" },
        { "phone", "qvaccount", """{"appId":"app-7","id":"13800000000","code":"4821","type":"phone","platform":"Android"}""" },
        { "third", "qvaccount", """{"appId":"app-7","id":"o-openid","code":"wx-code","type":"weixin","platform":"Android"}""" },
        { "checkrealname", "checkrealname", """{"appId":"app-7","idNumber":"110101200803150011","realName":"张三丰"}""" },
        { "bind", "qvbindrealname", """{"appId":"app-7","qvId":"qv-1","realNameId":"rn-9"}""" },
        { "getdata", "getdata", """{"appId":"app-7","qvId":"qv-1"}""" },
        { "getmsg", "getmsg", """{"appId":"app-7","qvId":""}""" },
        { "upload", "uploaddata", """{"appId":"app-7","qvId":"qv-1","addSecond":"0","addPay":"500"}""" },
    };

    [Theory]
    [MemberData(nameof(WireForms))]
    public void Each_call_posts_its_signed_body_to_its_endpoint(string call, string endpoint, string body)
    {
        Assert.Equal(ResultCode.Success, Run(call).errcode);

        var request = _server.Single(endpoint);
        Assert.Equal("POST", request.Method);
        Assert.Equal(body, request.BodyText);
        Assert.Equal("application/json;charset=utf-8", request.Header("Content-Type"));
        Assert.True(request.SignatureValid);
        // The signature travels as 32 lower-case hex digits, which is 128 bits.
        Assert.Matches("^[0-9a-f]{32}$", request.Header("Authorization"));
        // The key takes part in signing but must not be sent itself, neither in the body nor in a
        // header value.
        Assert.DoesNotContain(_server.AppKey, request.BodyText);
        Assert.DoesNotContain(request.Headers.Values, v => v.Contains(_server.AppKey));
    }

    [Fact]
    public void The_login_platform_is_the_active_configuration_s()
    {
        // Setup is not called again, so the new platform has to reach the body through this
        // assignment. Without it the bodies say Android, as WireForms shows.
        QVAccountApi.config = new InitializeConfig { platform = "IOS" };
        Run("phone");
        Assert.Contains("\"platform\":\"IOS\"", _server.Single("qvaccount").BodyText);
    }

    [Fact]
    public void The_signature_covers_every_character_of_the_body_and_the_key()
    {
        const string body = """{"appId":"app-7","phone":"13800000000"}""";
        var signature = QVAccountNetwork.Sign(body, "k");

        // The server's own calculation over the UTF-8 bytes is the reference, so client and server
        // are held to the same result.
        Assert.Equal(AccountServer.Signature(System.Text.Encoding.UTF8.GetBytes(body), "k"), signature);
        // This changes just the last digit of the phone number, close to the end of the body; a
        // signature over a shortened body would stay the same. The next check changes the case of
        // the key.
        Assert.NotEqual(signature, QVAccountNetwork.Sign(body.Replace("0\"}", "1\"}"), "k"));
        Assert.NotEqual(signature, QVAccountNetwork.Sign(body, "K"));
    }

    [Theory]
    [InlineData("", "key", "network url not configed")]
    [InlineData(null, "key", "network url not configed")]
    [InlineData("http://127.0.0.1:9", "", "appKey not configed")]
    [InlineData("http://127.0.0.1:9", null, "appKey not configed")]
    public void Configuration_calls_without_address_or_key_raise_and_send_nothing(string? url, string? key, string message)
    {
        // Setup takes the missing value without complaint; the exception is expected later, from
        // the call.
        QVAccountNetwork.Setup(url, AppId, key);
        // The three data calls are left out because they answer a missing address through their
        // callback instead of throwing.
        foreach (var call in new[] { "smscode", "phone", "third", "checkrealname", "bind" })
        {
            var called = false;
            var error = Assert.Throws<InvalidOperationException>(() => Start(call, _ => called = true));
            Assert.Equal(message, error.Message);
            Assert.False(called);
        }
        _host.RunFrames(5);
        Assert.Empty(_server.Http.Requests);
    }

    [Theory]
    [InlineData("http://account.example.com")]
    [InlineData("http://192.168.1.10:8080")]
    [InlineData("http://127.0.0.1.example.com")]
    [InlineData("http://127.0.0.1@account.example.com")]
    [InlineData("http://[::127.0.0.1]:9")]
    [InlineData("file:///tmp/account")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("127.0.0.1:9")]
    public void A_server_address_off_tls_is_refused_at_initialisation_and_nothing_is_sent(string url)
    {
        // A working configuration goes in first, so that the refusals below can be shown to leave
        // both the configuration object and the address in use unchanged.
        var active = new InitializeConfig { url = _server.BaseUrl, appId = AppId, appKey = _server.AppKey };
        QVAccountApi.Initialize(active);

        var refused = Assert.Throws<ArgumentException>(() => QVAccountApi.Initialize(new InitializeConfig { url = url, appId = AppId, appKey = "k" }));
        Assert.Contains($"'{url}'", refused.Message);
        Assert.Contains("https", refused.Message);
        Assert.Same(active, QVAccountApi.config);
        Assert.Equal(_server.BaseUrl, QVAccountNetwork.url);
        Assert.Throws<ArgumentException>(() => QVAccountNetwork.Setup(url, AppId, "k"));
        Assert.Equal(_server.BaseUrl, QVAccountNetwork.url);

        // Set on the field past both checks, a call still ends once without a transfer.
        QVAccountNetwork.url = url;
        var answer = Run("phone");
        Assert.Equal(ResultCode.NetworkError, answer.errcode);
        Assert.Contains("is refused", answer.errmsg);
        Assert.Empty(_server.Http.Requests);
    }

    [Theory]
    [InlineData("https://account.example.com")]
    [InlineData("http://localhost:9")]
    [InlineData("http://127.0.0.2:9")]
    [InlineData("http://[::1]:9")]
    [InlineData("http://[::ffff:127.0.0.1]:9")]
    [InlineData("http://LOCALHOST:9")]
    [InlineData("")]
    public void Https_and_plain_http_to_a_loopback_address_are_accepted(string url)
    {
        QVAccountApi.Initialize(new InitializeConfig { url = url, appId = AppId, appKey = "k" });

        Assert.Equal(url, QVAccountNetwork.url);
    }

    [Theory]
    [InlineData("", NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData("server", NetworkReachability.NotReachable)]
    public void Data_calls_without_address_or_network_call_back_at_once(string url, NetworkReachability reachability)
    {
        // Attribute arguments must be constants, but the server's address is known only at run
        // time, so the word "server" stands in for it in the row.
        var address = url == "server" ? _server.BaseUrl : url;
        QVAccountNetwork.Setup(address, AppId, _server.AppKey);
        Application.ReachabilitySource = new FixedNetworkReachability(reachability);
        foreach (var call in new[] { "getdata", "getmsg", "upload" })
        {
            var answers = new List<CommonResponse>();
            Start(call, answers.Add);
            // No frame has run since Start, so the answer must have come from within the call
            // itself.
            var answer = Assert.Single(answers);
            Assert.Equal(ResultCode.NetworkError, answer.errcode);
            // The text shows both possible causes. With an empty address it begins "host =
            // ,internetReachability".
            Assert.Equal($"host = {address},internetReachability = {reachability}", answer.errmsg);
        }
        _host.RunFrames(5);
        Assert.Empty(_server.Http.Requests);
    }

    [Fact]
    public void Answers_decode_into_their_records_with_nested_members()
    {
        // The nested initialiser sets members on the result object that the response already
        // holds; it does not create one. Responses therefore have to construct their own result.
        _server.Reply("qvaccount", new AccountResponse
        {
            errcode = ResultCode.Success,
            errmsg = "ok",
            result = { qvId = "qv-9", idType = "phone", idValue = "13800000000", createAt = 1_766_700_000_123, realNameId = "", sign = "sig-1" },
        });
        _server.Reply("checkrealname", new CheckRealNameResponse { errcode = ResultCode.Success, result = { birth = "20080315", realNameId = "rn-2" } });
        _server.Reply("getdata", new GetUserDataResponse
        {
            errcode = ResultCode.Success,
            result = { qvId = "qv-1", birth = "20080315", onlineSeconds = 3600, totalPaidMonth = 12_000, pi = "pi-x" },
            msg = """{"holidays":["0101"],"payLimit815":3000,"android":{"autoAgreeTerms":true}}""",
        });
        _server.Reply("getmsg", new GetConfigMsgResponse { errcode = ResultCode.Success, msg = "{}" });

        var account = Assert.IsType<AccountResponse>(Run("phone"));
        // The createAt value is larger than a 32-bit integer can hold, so it also checks that the
        // time is decoded as a 64-bit number.
        Assert.Equal(("qv-9", 1_766_700_000_123L, "sig-1", "ok"), (account.result.qvId, account.result.createAt, account.result.sign, account.errmsg));
        var identity = Assert.IsType<CheckRealNameResponse>(Run("checkrealname"));
        Assert.Equal(("20080315", "rn-2"), (identity.result.birth, identity.result.realNameId));
        var data = Assert.IsType<GetUserDataResponse>(Run("getdata"));
        Assert.Equal((3600, 12_000, "pi-x"), (data.result.onlineSeconds, data.result.totalPaidMonth, data.result.pi));
        // The msg member is JSON carried inside a JSON string, so it needs a second parse of its
        // own.
        var remote = JsonRecord.FromJson<RemoteLimitConfig>(data.msg!);
        Assert.Equal(["0101"], remote.holidays!);
        // The message sets payLimit815 and the android flag. It leaves out payLimit1617 and the
        // ios part, which must keep their defaults of 10000 and false.
        Assert.Equal((3000, 10000, true, false), (remote.payLimit815, remote.payLimit1617, remote.android.autoAgreeTerms, remote.ios.autoAgreeTerms));

        // An empty object overrides nothing, so what is read here are the defaults of the record
        // itself.
        var defaults = JsonRecord.FromJson<RemoteLimitConfig>(Assert.IsType<GetConfigMsgResponse>(Run("getmsg")).msg!);
        Assert.Equal((0, 5000, 10000, 0, 20000, 40000, 72000, 75600, "5|6|7", ""),
            (defaults.payLimit08, defaults.payLimit815, defaults.payLimit1617, defaults.payMonthLimit08, defaults.payMonthLimit815,
             defaults.payMonthLimit1617, defaults.avaliableTimeStart, defaults.avaliableTimeEnd, defaults.dayOfWeek, defaults.descOfLimit));
        Assert.Null(defaults.holidays);
    }

    /// <summary>
    /// The first value picks the set-up in the switch of the test below; the others are the
    /// expected code and the exact text. Status 201 counts as a failure although it is a 2xx
    /// status, and for 404 and 500 the text is the status line, not the body the server sent.
    /// </summary>
    public static TheoryData<string, ResultCode, string> Failures => new()
    {
        { "exception", ResultCode.Exception, "checkerror" },
        { "bad signature", ResultCode.APPKEYERROR, "appkeyerror" },
        { "201", ResultCode.NetworkError, "responseCode = 201,message = created" },
        { "404", ResultCode.NetworkError, "HTTP/1.1 404 Not Found" },
        { "500", ResultCode.NetworkError, "HTTP/1.1 500 Internal Server Error" },
        { "refused", ResultCode.NetworkError, "Cannot connect to destination host" },
        { "cut", ResultCode.NetworkError, "The response ended before its whole body arrived" },
        { "empty", ResultCode.NetworkError, "invalid response" },
        { "not json", ResultCode.NetworkError, "invalid response" },
        { "wrong shape", ResultCode.NetworkError, "invalid response" },
        { "stall", ResultCode.NetworkError, "Request timeout" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Every_failure_calls_back_once_with_its_code_and_text(string failure, ResultCode code, string message)
    {
        const string endpoint = "qvaccount";
        // The failure is prepared before the call starts. "bad signature" signs with a key the
        // server does not hold, "refused" aims at a port without a listener, and "wrong shape" is
        // valid JSON whose errcode is text that does not fit the member.
        switch (failure)
        {
            case "exception": _server.ReplyError(endpoint, 2, "checkerror"); break;
            case "bad signature": QVAccountNetwork.Setup(_server.BaseUrl, AppId, "another-key"); break;
            case "201": _server.ReplyText(endpoint, 201, "created"); break;
            case "404": _server.ReplyText(endpoint, 404, "no such page"); break;
            case "500": _server.ReplyText(endpoint, 500, "{\"errcode\":1}"); break;
            case "refused": QVAccountNetwork.Setup($"http://127.0.0.1:{ClosedPort()}", AppId, _server.AppKey); break;
            case "cut": _server.Cut(endpoint); break;
            case "empty": _server.ReplyText(endpoint, 200, ""); break;
            case "not json": _server.ReplyText(endpoint, 200, "<html>busy</html>"); break;
            case "wrong shape": _server.ReplyText(endpoint, 200, """{"errcode":"one"}"""); break;
            case "stall": _server.Stall(endpoint); QVAccountNetwork.requestTimeoutSeconds = 2f; break;
        }
        using var logs = new LogCapture();
        // Verbose logging is switched on so that the checks below look at the fullest log, both
        // for the lines that must be there and for the data that must not.
        LogUtil.verbose = true;

        // For the stall, frames of 0.25 seconds reach the two-second time-out after about eight
        // steps, and the request must have arrived first so that the server can later see it
        // close.
        var answer = Assert.IsType<AccountResponse>(Run("phone", failure == "stall" ? 0.25 : HeadlessHost.DefaultFrameSeconds, awaitArrival: failure == "stall"));

        Assert.Equal((code, message), (answer.errcode, answer.errmsg));
        // Callers may read result without a null check even when the call failed.
        Assert.NotNull(answer.result);
        // The phone number, the login code and the server's own text stay out of the log. "message
        // = " is part of the 201 answer, so the callback receives that text but the log must not.
        Assert.DoesNotContain(logs.Messages, m => m.Contains("13800000000") || m.Contains("4821") || m.Contains("<html>") || m.Contains("message = "));
        // The refused case uses the address of a closed port, so its log line would not hold the
        // server's address.
        if (failure != "refused")
            Assert.Contains($"POST: {_server.BaseUrl}/qvaccount", logs.Messages);
        if (message == "invalid response")
            Assert.Contains("bad response:invalid response", logs.Messages);
        // The server notices the closed connection on its own time, so the test waits for it
        // instead of checking at once.
        if (failure == "stall")
            Assert.True(SpinWait.SpinUntil(() => _server.Http.ClosedStalls == 1, TimeSpan.FromSeconds(10)), "the stalled transfer was not aborted");
    }

    [Fact]
    public void A_stalled_call_waits_for_its_time_out_in_real_time()
    {
        _server.Stall("getdata");
        QVAccountNetwork.requestTimeoutSeconds = 2f;
        var answers = new List<CommonResponse>();
        QVAccountNetwork.GetUserData("qv-1", answers.Add);

        // Seven frames of 0.25 seconds make 1.75, still short of the two-second limit. Two more
        // make 2.25, so the answer has to fall within them.
        _host.RunFrames(7, 0.25);
        Assert.Empty(answers);
        _host.RunFrames(2, 0.25);
        Assert.Equal("Request timeout", Assert.Single(answers).errmsg);
    }

    [Fact]
    public void A_call_in_flight_survives_a_scene_load()
    {
        using var content = new OneSceneContent();
        _server.Stall("getdata");
        QVAccountNetwork.requestTimeoutSeconds = 1f;
        var answers = new List<CommonResponse>();
        QVAccountNetwork.GetUserData("qv-1", answers.Add);

        SceneManager.LoadScene(content.SceneName);
        // Ten frames make 2.5 seconds, well past the one-second limit. The time-out can be
        // reported only if whatever drives the call outlives the scene change.
        _host.RunFrames(10, 0.25);

        Assert.Equal("Request timeout", Assert.Single(answers).errmsg);
    }

    [Fact]
    public void A_reset_aborts_calls_in_flight_without_calling_back()
    {
        _server.Stall("getdata");
        var answers = new List<CommonResponse>();
        QVAccountNetwork.GetUserData("qv-1", answers.Add);
        // Without this wait the reset could come before the request reached the server, and there
        // would be no stalled connection to see closed.
        Assert.True(SpinWait.SpinUntil(() => _server.Http.Requests.Count == 1, TimeSpan.FromSeconds(10)));

        // Creating a second host is the reset. The frames stepped on it give a late callback the
        // chance to show itself before the list is checked.
        using (var next = new HeadlessHost())
        {
            Assert.True(SpinWait.SpinUntil(() => _server.Http.ClosedStalls == 1, TimeSpan.FromSeconds(10)));
            next.RunFrames(5);
        }
        Assert.Empty(answers);
    }

    /// <summary>
    /// Finds a local port that refuses connections. Binding to port 0 lets the system choose a free
    /// one; the number is read while the listener is open, and after Stop nothing listens there.
    /// </summary>
    private static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
