/*
 * Drives the WeChat, QQ, Apple and TapTap entry points of QVAccountApi and checks what reaches the
 * loading view, the plugin and the log. A test loads the plugin's next answer, starts a login,
 * then runs frames so that the answer travels back into the account code. The host takes its
 * address and key from the stalled server, so the server must exist before the host, and the host
 * before the plugin.
 */
using Framework.Tests.account.views;
using Framework.Tests.support;
using QV.AccountSystem;

namespace Framework.Tests.account.third;

[Collection(EngineCollection.Name)]
public sealed class ProviderLoginTests : IDisposable
{
    // The login server holds its answer, so the loading view stays open while the test reads its options.
    private readonly AccountServer _server = StalledLoginServer();
    private readonly ProviderHost _host;

    public ProviderLoginTests()
    {
        _host = new(configure: c =>
        {
            c.isLoginQQ = true;
            c.url = _server.BaseUrl;
            c.appKey = _server.AppKey;
        });
        // The stand-in registers with the engine the host has just started.
        _plugin = new();
    }

    private static AccountServer StalledLoginServer()
    {
        var server = new AccountServer();
        server.Stall("qvaccount");
        return server;
    }
    /// <summary>
    /// Assigned in the constructor body because a field initialiser would run before the host
    /// exists.
    /// </summary>
    private readonly LoginPluginStandIn _plugin;

    public void Dispose()
    {
        // The host goes first, so the client side is torn down while its server still stands.
        _host.Dispose();
        _server.Dispose();
    }

    [Theory]
    [InlineData(1, "WechatLoginEnd", LoginType.WeiXin)]
    [InlineData(2, "QQLoginEnd", LoginType.QQ)]
    public void A_provider_identity_opens_the_loading_view_with_a_server_check_and_keeps_it_out_of_the_log(int provider, string answer, LoginType type)
    {
        QVAccountApi.OpenAccountUI();
        // The answer has to be in place before Start, since the plugin replies to the login call
        // itself.
        _plugin.Next = (answer, """{"openid":"open-secret-id","nickname":"昵称-private","headimgurl":"https://a/b.png"}""");

        Start(provider);
        _host.Frames();

        var options = ProviderHost.LoadingOptions()!;
        // The openid travels as idValue and the code stays empty, because the provider has already
        // confirmed an identity and no code is left to exchange.
        Assert.Equal((QVAccountLoadingView.LoadingType.LoadingWithRemoteCheck, type, "open-secret-id", "", "昵称-private"),
            (options.loadingType, options.loginType, options.idValue, options.code, options.displayName));
        // The log may name the members it handled, but the values of the same answer must not
        // appear in it.
        Assert.Contains("zeluserInfo.openid", _host.Log);
        Assert.Contains("userInfo.nickName", _host.Log);
        Assert.DoesNotContain(_host.Log, m => m.Contains("open-secret-id") || m.Contains("昵称-private"));
    }

    [Fact]
    public void An_Apple_identity_opens_the_loading_view_with_the_Apple_login_type()
    {
        ThirdLoginUtil.UsePlatform("IOS");

        QVAccountApi.AppleLoginStart();
        ThirdLoginUtilIOS.AppleOnLogin(new CallbackArgs { userInfo = new UserInfo { userId = "apple-user-1", displayName = "" } });

        var options = ProviderHost.LoadingOptions()!;
        // With an empty display name the name falls back to the first five characters of the user
        // id plus three stars, so "apple-user-1" gives "apple***".
        Assert.Equal((LoginType.Ios, "apple-user-1", "apple***"), (options.loginType, options.idValue, options.displayName));
    }

    /// <summary>
    /// Four ways to end up without an identity: an empty openid, a missing openid, text that does
    /// not parse, and an outright failure.
    /// </summary>
    public static TheoryData<string, string> Unusable => new()
    {
        { "WechatLoginEnd", """{"openid":"","nickname":"n","headimgurl":""}""" },
        { "WechatLoginEnd", """{"nickname":"n"}""" },
        { "WechatLoginEnd", "{not json" },
        { "WechatLoginFailed", "cancelled" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void An_answer_without_an_identity_leaves_the_chooser_as_it_was_and_sends_nothing(string answer, string message)
    {
        QVAccountApi.OpenAccountUI();
        _plugin.Next = (answer, message);

        Start(1);
        _host.Frames();

        Assert.Equal(["AccountView"], AccountCanvasHost.ShownViews());
        Assert.Null(ProviderHost.LoadingOptions());
    }

    [Fact]
    public void TapTap_login_does_nothing()
    {
        QVAccountApi.TaptapLoginStart();

        // Neither a plugin call nor an initialisation may happen, so the start has to return
        // before it touches the providers.
        Assert.Empty(_plugin.Calls);
        Assert.False(ThirdLoginUtil.isInited);
    }

    [Fact]
    public void Each_start_rereads_the_providers_from_the_configuration()
    {
        // Changed after the host was configured with QQ on, so the False in InitLogin(True,False)
        // can only come from reading the configuration again at the start. No Login call follows,
        // because QQ is now off.
        _host.Config.isLoginQQ = false;

        QVAccountApi.QQLoginStart();

        Assert.False(ThirdLoginUtil.isUseQQ);
        Assert.Equal(["InitLogin(True,False)"], _plugin.Calls);
    }

    private static void Start(int provider)
    {
        if (provider == 1)
            QVAccountApi.WechatLoginStart();
        else
            QVAccountApi.QQLoginStart();
    }
}
