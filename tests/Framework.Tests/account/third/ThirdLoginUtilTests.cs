using QV.AccountSystem;

namespace Framework.Tests.account.third;

[Collection(EngineCollection.Name)]
public sealed class ThirdLoginUtilTests : IDisposable
{
    /// <summary>
    /// Initialisers run in the order written, so the host must stay above the plugin that registers
    /// with its engine.
    /// </summary>
    private readonly ProviderHost _host = new();
    private readonly LoginPluginStandIn _plugin = new();
    private readonly List<string> _outcomes = new();

    public void Dispose() => _host.Dispose();

    private void Login(int provider) =>
        ThirdLoginUtil.Login(provider, user => _outcomes.Add("ok " + user.openid), text => _outcomes.Add("failed " + text));

    [Fact]
    public void Init_wires_the_plugin_once_even_when_the_switches_change()
    {
        ThirdLoginUtil.isUseWechat = true;
        ThirdLoginUtil.isUseQQ = false;
        ThirdLoginUtil.Init(_host.Config);
        var bridge = ThirdLoginUtilAndroid.INSTANCE;
        // Cleared as a probe: if the second Init wired the handlers again, this would no longer be
        // null.
        ThirdLoginUtilAndroid.wechatLoginSucceedAction = null;
        ThirdLoginUtil.isUseQQ = true;

        ThirdLoginUtil.Init(_host.Config);

        Assert.True(ThirdLoginUtil.isInited);
        // A single entry with the old QQ value shows that the later switch change did not reach
        // the plugin.
        Assert.Equal(["InitLogin(True,False)"], _plugin.Calls);
        Assert.Null(ThirdLoginUtilAndroid.wechatLoginSucceedAction);
        Assert.Same(bridge, ThirdLoginUtilAndroid.INSTANCE);
        Assert.Equal("LoginUtil", bridge.SceneObject.Name);
    }

    /// <summary>
    /// The last column is the provider number the plugin should receive; null means no call, either
    /// because the switch is off or because 3 is not an Android provider.
    /// </summary>
    [Theory]
    [InlineData(1, true, true, 1)]
    [InlineData(2, true, true, 2)]
    [InlineData(2, true, false, null)]
    [InlineData(1, false, true, null)]
    [InlineData(3, true, true, null)]
    public void Android_logins_reach_the_plugin_only_for_switched_on_providers(int provider, bool wechat, bool qq, int? sent)
    {
        ThirdLoginUtil.isUseWechat = wechat;
        ThirdLoginUtil.isUseQQ = qq;
        ThirdLoginUtil.Init(_host.Config);
        // Drops the InitLogin entry so that only login calls are compared.
        _plugin.Calls.Clear();
        // The answer is a WeChat failure in every case, so only a WeChat login that was sent may
        // report an outcome; after a QQ login it finds no WeChat handler from this test.
        _plugin.Next = ("WechatLoginFailed", "cancelled");

        Login(provider);
        _host.Frames();

        Assert.Equal(sent is null ? [] : [$"Login({sent})"], _plugin.Calls);
        // Even provider 3 must leave the Apple handlers unset on Android.
        Assert.Null(ThirdLoginUtil.appleLoginSucceedAction);
        Assert.Equal(provider == 1 && wechat ? ["failed cancelled"] : [], _outcomes);
    }

    [Fact]
    public void A_new_login_replaces_the_handler_pair_of_its_provider()
    {
        ThirdLoginUtil.Init(_host.Config);
        // This login gets no prepared answer, and its handlers must stay silent once the second
        // login has taken their place.
        ThirdLoginUtil.Login(1, _ => _outcomes.Add("first"), _ => _outcomes.Add("first failed"));
        _plugin.Next = ("WechatLoginEnd", """{"openid":"o-1","nickname":"n","headimgurl":""}""");

        Login(1);
        _host.Frames();

        Assert.Equal(["ok o-1"], _outcomes);
    }

    /// <summary>
    /// Columns are message name, payload, expected outcomes and expected steps. A WeChat failure
    /// records no step while a QQ failure records -1, and a payload that is not a JSON object
    /// reaches no handler and leaves no step.
    /// </summary>
    public static TheoryData<string, string, string[], string[]> Results => new()
    {
        { "WechatLoginEnd", """{"openid":"o-1","nickname":"n","headimgurl":"h"}""", ["ok o-1"], ["LoginStepWechat_6"] },
        { "WechatLoginFailed", "cancelled", ["failed cancelled"], [] },
        { "QQLoginEnd", """{"openid":"q-1","nickname":"n","headimgurl":"h"}""", ["ok q-1"], ["LoginStepQQ_1"] },
        { "QQLoginFailed", "denied", ["failed denied"], ["LoginStepQQ_-1"] },
        { "WechatLoginEnd", "not json", [], [] },
        { "QQLoginEnd", "[1,2]", [], [] },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void Plugin_answers_reach_the_providers_handlers_with_their_steps(string method, string message, string[] outcomes, string[] steps)
    {
        ThirdLoginUtil.Init(_host.Config);
        // The provider is read from the message prefix, so a new row needs a name starting with
        // "QQ" to be treated as QQ.
        var provider = method.StartsWith("QQ", StringComparison.Ordinal) ? 2 : 1;
        _plugin.Next = (method, message);

        Login(provider);
        _host.Frames();

        Assert.Equal(outcomes, _outcomes);
        Assert.Equal(steps, _host.Steps);
    }

    [Theory]
    [InlineData("AppleLoginSucceed", """{"openid":"a-1","nickname":"n","headimgurl":""}""", "ok a-1", "LoginStepIos_1")]
    [InlineData("AppleLoginFailed", "no", "failed no", "LoginStepIos_-1")]
    public void Apple_results_record_their_steps(string handler, string message, string outcome, string step)
    {
        // Set by hand because the Apple results are fed in below without a login or a plugin.
        ThirdLoginUtil.appleLoginSucceedAction = user => _outcomes.Add("ok " + user.openid);
        ThirdLoginUtil.appleLoginFailedAction = text => _outcomes.Add("failed " + text);

        (handler == "AppleLoginSucceed" ? (Action<string>)ThirdLoginUtil.AppleLoginSucceed : ThirdLoginUtil.AppleLoginFailed)(message);

        Assert.Equal([outcome], _outcomes);
        Assert.Equal([step], _host.Steps);
    }

    [Theory]
    [InlineData("Android", true)]
    [InlineData("IOS", false)]
    public void Support_checks_follow_the_platform(string platform, bool supported)
    {
        ThirdLoginUtil.UsePlatform(platform);

        Assert.Equal((supported, supported), (ThirdLoginUtil.CheckQQSupport(), ThirdLoginUtil.CheckWXSupport()));
    }

    [Fact]
    public void Sharing_on_iOS_fails_at_once_without_WeChat_support()
    {
        ThirdLoginUtil.UsePlatform("IOS");

        ThirdLoginUtil.WechatShare("/tmp/shot.png", _outcomes.Add, text => _outcomes.Add("failed " + text));

        // No frame has run, so the failure must come from within the call itself.
        Assert.Equal(["failed 不支持微信分享"], _outcomes);
        Assert.Empty(_plugin.Calls);
    }

    [Fact]
    public void Sharing_on_Android_reaches_the_plugin_and_keeps_its_handlers_after_use()
    {
        _plugin.Next = ("WechatShareEnd", "shared");
        QVAccountApi.WechatShare("/tmp/shot.png", text => _outcomes.Add("ok " + text), text => _outcomes.Add("failed " + text));
        _host.Frames();
        // Sent straight to the scene object after the share has already succeeded. "failed later"
        // arrives only if the handler pair is kept after its first use.
        NativeBridge.SendMessage("LoginUtil", "WechatShareFailed", "later");
        _host.Frames();

        // The share is the only recorded call, so it does not bring an InitLogin with it.
        Assert.Equal(["Share(/tmp/shot.png)"], _plugin.Calls);
        Assert.Equal(["ok shared", "failed later"], _outcomes);
    }

    [Fact]
    public void The_desktop_plugin_answers_every_login_and_share_with_its_failure()
    {
        NativeBridge.Unregister(ThirdLoginUtilAndroid.PluginClass, "Login");
        ThirdLoginUtil.Init(_host.Config);
        Login(1);
        Login(2);
        ThirdLoginUtil.WechatShare("/tmp/shot.png", _ => _outcomes.Add("shared"), _ => _outcomes.Add("share failed"));
        _host.Frames();

        Assert.Equal(3, _outcomes.Count);
        Assert.StartsWith("failed ", _outcomes[0]);
        Assert.StartsWith("failed ", _outcomes[1]);
        Assert.Equal("share failed", _outcomes[2]);
        // Both logins fail, but only QQ leaves a step, in line with the WeChat failure in the
        // results table.
        Assert.Equal(["LoginStepQQ_-1"], _host.Steps);
    }
}
