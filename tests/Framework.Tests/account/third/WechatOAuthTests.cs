/*
 * Runs the chain that turns a WeChat code into an identity: token exchange, token check, a refresh
 * if the check fails, then user info. The constructor scripts a successful answer for each
 * endpoint and points apiHost at the loopback server; a test overrides single answers before it
 * sends a code. Code delivers the code as the native message would and pumps frames until an
 * outcome appears. The tests then compare the requests, the recorded steps and the log.
 */
using Framework.Tests.core.http;
using QV.AccountSystem;

namespace Framework.Tests.account.third;

/// <summary>The iOS WeChat code-to-identity chain against a loopback stand-in of the provider's four endpoints.</summary>
[Collection(EngineCollection.Name)]
public sealed class WechatOAuthTests : IDisposable
{
    private const string Token = "/sns/oauth2/access_token";
    private const string Auth = "/sns/auth";
    private const string Refresh = "/sns/oauth2/refresh_token";
    private const string Info = "/sns/userinfo";

    private readonly ProviderHost _host = new("IOS");
    private readonly LoopbackHttpServer _server = new();
    private readonly List<string> _outcomes = new();

    public WechatOAuthTests()
    {
        // The exchange hands out at-1 and rt-1, the refresh at-2 and rt-2, so a later query shows
        // which answer its token came from.
        Script(Token, """{"access_token":"at-1","refresh_token":"rt-1","openid":"wx-open"}""");
        Script(Auth, """{"errcode":0,"errmsg":"ok"}""");
        Script(Refresh, """{"access_token":"at-2","refresh_token":"rt-2","openid":"wx-open"}""");
        Script(Info, """{"openid":"wx-open","nickname":"微信昵称","headimgurl":"https://img/1.png"}""");
        ThirdLoginUtil.Init(_host.Config);
        ThirdLoginUtilIOS.apiHost = $"http://127.0.0.1:{_server.Port}";
        // The handlers are set directly, since the tests enter at the returned code and never call
        // Login.
        ThirdLoginUtil.wechatLoginSucceedAction = user => _outcomes.Add($"ok {user.openid} {user.nickname} {user.headimgurl}");
        ThirdLoginUtil.wechatLoginFailedAction = text => _outcomes.Add("failed " + text);
    }

    public void Dispose()
    {
        _server.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Calling it again for a path overrides the constructor's answer, which the failure tests rely
    /// on.
    /// </summary>
    private void Script(string path, string body, int status = 200) =>
        _server.ComputeAnyQuery(path, _ => ComputedAnswer.Text(status, body));

    private List<string> Paths() => _server.Requests.Select(r => r.Path.Split('?')[0]).ToList();

    /// <summary>
    /// Single makes this fail unless the endpoint was requested exactly once; the added "?" keeps
    /// one path from matching a longer one.
    /// </summary>
    private string Query(string path) => _server.Requests.Single(r => r.Path.StartsWith(path + "?", StringComparison.Ordinal)).Path.Split('?', 2)[1];

    private List<string> WechatSteps() => _host.Steps.Where(s => s.StartsWith(RecordStepName.LoginStepWechat, StringComparison.Ordinal)).ToList();

    /// <summary>
    /// By default it waits for an outcome. A chain that ends silently never produces one, so such a
    /// test must pass its own condition.
    /// </summary>
    private void Code(string code, Func<bool>? until = null)
    {
        NativeBridge.SendMessage("LoginUtil", "WechatLoginEnd", code);
        Assert.True(_host.Host.PumpUntil(until ?? (() => _outcomes.Count > 0)));
    }

    [Fact]
    public void A_valid_token_skips_the_refresh_and_the_secret_goes_only_to_the_token_exchange()
    {
        Code("code-1");

        Assert.Equal(["ok wx-open 微信昵称 https://img/1.png"], _outcomes);
        Assert.Equal([Token, Auth, Info], Paths());
        Assert.Equal($"appid=wx-app&secret={ProviderHost.Secret}&code=code-1&grant_type=authorization_code", Query(Token));
        Assert.Equal("access_token=at-1&openid=wx-open", Query(Auth));
        Assert.Equal("access_token=at-1&openid=wx-open", Query(Info));
        // Step 6 precedes step 5: the identity is handed on before the user info step is recorded
        // as done.
        Assert.Equal(["LoginStepWechat_1", "LoginStepWechat_2", "LoginStepWechat_3", "LoginStepWechat_6", "LoginStepWechat_5"], WechatSteps());
        Assert.Contains("zel WechatGetInfo", _host.Log);
        // The secret, the token and the identity do travel in the requests, but none of them may
        // be logged.
        Assert.DoesNotContain(_host.Log, m => m.Contains(ProviderHost.Secret) || m.Contains("at-1") || m.Contains("wx-open") || m.Contains("微信昵称"));
    }

    [Fact]
    public void An_expired_token_goes_through_the_refresh_before_the_user_info()
    {
        // A non-zero errcode sends the chain to the refresh; 0 in the default script skips it.
        Script(Auth, """{"errcode":42001,"errmsg":"expired"}""");

        Code("code-1");

        Assert.Equal([Token, Auth, Refresh, Info], Paths());
        Assert.Equal("appid=wx-app&grant_type=refresh_token&refresh_token=rt-1", Query(Refresh));
        // The token is now at-2, so user info uses the refreshed one and not the one that was
        // rejected.
        Assert.Equal("access_token=at-2&openid=wx-open", Query(Info));
        Assert.Equal(["LoginStepWechat_1", "LoginStepWechat_2", "LoginStepWechat_3", "LoginStepWechat_4", "LoginStepWechat_6", "LoginStepWechat_5"], WechatSteps());
        Assert.DoesNotContain(ProviderHost.Secret, Query(Refresh));
    }

    [Fact]
    public void A_code_with_query_characters_arrives_escaped()
    {
        Code("a&grant_type=x b");

        // "&" becomes %26, "=" becomes %3D and the space %20; unescaped, the code would add a
        // second grant_type to the query.
        Assert.Contains("&code=a%26grant_type%3Dx%20b&grant_type=authorization_code", Query(Token));
    }

    /// <summary>
    /// The second row lacks refresh_token, the third errcode and the fourth openid. Each of these
    /// is required, even where a later step might not use it.
    /// </summary>
    [Theory]
    [InlineData(Token, "not json")]
    [InlineData(Token, """{"access_token":"at-1","openid":"wx-open"}""")]
    [InlineData(Auth, """{"errmsg":"ok"}""")]
    [InlineData(Info, """{"nickname":"n"}""")]
    public void An_answer_that_is_not_JSON_or_lacks_a_member_ends_the_chain_silently(string path, string body)
    {
        Script(path, body);

        Code("code-1", () => _server.Requests.Any(r => r.Path.StartsWith(path, StringComparison.Ordinal)));
        // The condition never holds, so this simply runs up to 20 more frames, giving a wrong
        // outcome or a further request time to show up.
        _host.Host.PumpUntil(() => false, maxFrames: 20);

        Assert.Empty(_outcomes);
        // The last request is the one with the bad answer, so nothing was sent after it.
        Assert.Equal(path, Paths()[^1]);
        Assert.DoesNotContain(_host.Steps, s => s.Contains("_-"));
    }

    [Fact]
    public void An_empty_code_ends_at_once()
    {
        // Sent without the Code helper, which would wait for an outcome that never comes.
        NativeBridge.SendMessage("LoginUtil", "WechatLoginEnd", "");
        _host.Frames();

        Assert.Equal(["LoginStepWechat_1"], WechatSteps());
        Assert.Empty(_server.Requests);
        Assert.Empty(_outcomes);
    }

    [Fact]
    public void A_refused_connection_reports_the_failure_with_the_failure_step()
    {
        ThirdLoginUtilIOS.apiHost = $"http://127.0.0.1:{HttpTests.ClosedPort()}";

        Code("code-1");

        Assert.Equal(["failed 登陆失败"], _outcomes);
        // The failure step is the negated number of the step that failed: the token exchange
        // records 2 on success and -2 here.
        Assert.Equal(["LoginStepWechat_1", "LoginStepWechat_-2"], WechatSteps());
        Assert.DoesNotContain(_host.Log, m => m.Contains(ProviderHost.Secret) || m.Contains("code-1"));
    }

    [Fact]
    public void A_server_error_of_a_later_step_reports_that_steps_failure()
    {
        Script(Info, "oops", 500);

        Code("code-1");

        Assert.Equal(["failed 登陆失败"], _outcomes);
        // User info is step 5, so its failure is -5, while the steps before it keep their normal
        // numbers.
        Assert.Equal("LoginStepWechat_-5", WechatSteps()[^1]);
    }

    /// <summary>
    /// One row for each reason to refuse: plain http to a remote host, a loopback address with the
    /// wrong scheme, and text that is no address. They end like a refused connection, but no
    /// request is made.
    /// </summary>
    [Theory]
    [InlineData("http://example.com")]
    [InlineData("ftp://127.0.0.1")]
    [InlineData("not an address")]
    public void A_host_that_is_neither_https_nor_loopback_fails_the_step_without_a_request(string host)
    {
        ThirdLoginUtilIOS.apiHost = host;

        Code("code-1");

        Assert.Equal(["failed 登陆失败"], _outcomes);
        Assert.Equal(["LoginStepWechat_1", "LoginStepWechat_-2"], WechatSteps());
        Assert.Empty(_server.Requests);
    }
}
