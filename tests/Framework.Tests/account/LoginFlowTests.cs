/*
 * Drives the QVAccountApi login flow on a headless canvas and checks which view opens, what the
 * player is told and what is remembered. Start builds the canvas host and then initializes the
 * API; tests that need another configuration or screen size go through Restart. Remember takes the
 * place of a finished server login, so no server has to answer here. The API, manager and canvas
 * are reached through static members, and the shared collection keeps its test classes from
 * running in parallel on that state.
 */
using Framework.Tests.account.views;
using QV.AccountSystem;

namespace Framework.Tests.account;

[Collection(EngineCollection.Name)]
public sealed class LoginFlowTests : IDisposable
{
    /// <summary>
    /// Distinct marker texts: the log is searched for both after Initialize, so a message that
    /// printed the key or the secret would fail the test.
    /// </summary>
    private const string Key = "key-must-not-leak";
    private const string Secret = "secret-must-not-leak";
    private AccountCanvasHost _host;
    private readonly List<string> _steps = new();

    public LoginFlowTests() => _host = Start(new InitializeConfig());

    public void Dispose() => _host.Dispose();

    private static HeadlessDialogBackend Dialogs => (HeadlessDialogBackend)NativeDialogs.Backend;

    private AccountCanvasHost Start(InitializeConfig cfg, int width = 1080, int height = 1920)
    {
        var host = new AccountCanvasHost(width, height);
        cfg.url = "http://127.0.0.1:9";
        cfg.appId = "app-7";
        cfg.appKey = Key;
        cfg.WX_IOS_AppSecret = Secret;
        QVAccountApi.Initialize(cfg);
        QVAccountApi.SetStepRecord(_steps.Add);
        return host;
    }

    /// <summary>
    /// The constructor has already started a host with default settings, so that one is disposed
    /// first. Clearing the steps keeps index 0 meaning the first step of the new run.
    /// </summary>
    private void Restart(InitializeConfig cfg, int width = 1080, int height = 1920)
    {
        _host.Dispose();
        _steps.Clear();
        _host = Start(cfg, width, height);
    }

    /// <summary>
    /// Puts an account in place through the manager's own success methods, so that it becomes
    /// current and joins the history as after a login. The sign is derived from the id: qv-1 gets
    /// sig-qv-1. A type other than Phone is stored as qq with name-qv-1 as display name, so only
    /// Phone and QQ give a matching account.
    /// </summary>
    private static void Remember(string qvId, LoginType type, string idValue, string code)
    {
        var answer = new AccountResponse
        {
            errcode = ResultCode.Success,
            result = { qvId = qvId, idType = type == LoginType.Phone ? "phone" : "qq", idValue = idValue, sign = "sig-" + qvId, realNameId = "" },
        };
        if (type == LoginType.Phone)
            QVAccountManager.LoginPhoneSuccess(answer, code);
        else
            QVAccountManager.LoginThirdSuccess(answer, code, "name-" + qvId);
    }

    private static T View<T>() where T : View => (T)QVAccountCanvas.GetInstance().currentView!;

    [Theory]
    [InlineData("", "Android")]
    [InlineData("IOS", "IOS")]
    public void Initialize_takes_the_callers_configuration_and_sets_up_the_client(string platform, string expected)
    {
        var given = new AntiAddictionMetaConfigs.Limits { TeenPayLimit = 1 };
        var cfg = new InitializeConfig { platform = platform, verbose = true, limits = given };
        Restart(cfg);

        Assert.Same(cfg, QVAccountApi.config);
        Assert.Equal(expected, cfg.platform);
        Assert.True(LogUtil.verbose);
        Assert.Equal(("http://127.0.0.1:9", "app-7", Key), (QVAccountNetwork.url, QVAccountNetwork.appId, QVAccountNetwork.appKey));
        Assert.Same(given, QVAccountApi.limits);
        Assert.NotEmpty(_host.Log.Messages);
        Assert.DoesNotContain(_host.Log.Messages, m => m.Contains(Key) || m.Contains(Secret));

        // A second configuration without limits must get default ones and not keep those of the
        // first.
        QVAccountApi.Initialize(new InitializeConfig { verbose = false });
        Assert.False(LogUtil.verbose);
        Assert.Equal(new AntiAddictionMetaConfigs.Limits().weekendDay, QVAccountApi.limits!.weekendDay);
        Assert.NotSame(given, QVAccountApi.limits);
    }

    /// <summary>
    /// Only the first two rows log in on their own: an account and isAutoLogin are both needed, and
    /// isCheckAccountNetwork then picks the remote or the local check. With either missing the
    /// chooser opens, even though the network check is on.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, "LoadingView", QVAccountLoadingView.LoadingType.LoadingWithRemoteCheck)]
    [InlineData(true, true, false, "LoadingView", QVAccountLoadingView.LoadingType.LoadingWithLocalCheck)]
    [InlineData(true, false, true, "AccountView", null)]
    [InlineData(false, true, true, "AccountView", null)]
    public void ShowLogin_logs_the_remembered_account_in_or_opens_the_chooser(
        bool remembered, bool isAutoLogin, bool isCheckAccountNetwork, string view, QVAccountLoadingView.LoadingType? loading)
    {
        Restart(new InitializeConfig { isAutoLogin = isAutoLogin, isCheckAccountNetwork = isCheckAccountNetwork });
        if (remembered)
            Remember("qv-1", LoginType.QQ, "open-1", "qq-code");

        QVAccountApi.ShowLogin(null);

        Assert.Equal([view], AccountCanvasHost.ShownViews());
        Assert.True(QVAccountCanvas.isActive);
        Assert.Equal(RecordStepName.AfterAgreeUserTerms, _steps[0]);
        Assert.True(QVAccountManager.isAgreed);
        Assert.Equal(1, KeyValueSettings.GetInt(QVAccountManager.AgreedKey));
        if (loading is not null)
        {
            var options = View<QVAccountLoadingView>().options!;
            Assert.Equal((loading.Value, LoginType.QQ, "open-1", "qq-code", "name-qv-1"),
                (options.loadingType, options.loginType, options.idValue, options.code, options.displayName));
        }
    }

    [Fact]
    public void A_later_ShowLogin_replaces_the_login_listener_and_LoginSuccess_raises_it_once()
    {
        var first = new List<(string, string)>();
        var second = new List<(string, string)>();
        QVAccountApi.ShowLogin((id, sign) => first.Add((id, sign)));
        QVAccountApi.ShowLogin((id, sign) => second.Add((id, sign)));
        Remember("qv-1", LoginType.Phone, "13800000000", "123456");
        // Remembering an account raises nothing by itself: isUserLoginIn stays false until
        // LoginSuccess, which reports the id and sign of the current account.
        Assert.False(QVAccountApi.isUserLoginIn);

        QVAccountApi.LoginSuccess();

        Assert.Empty(first);
        Assert.Equal([("qv-1", "sig-qv-1")], second);
        Assert.True(QVAccountApi.isUserLoginIn);
        Assert.Equal("qv-1", QVAccountApi.accountId);
        Assert.Same(QVAccountManager.current, QVAccountApi.GetCurrnetAccount());
    }

    [Fact]
    public void The_visibility_listener_follows_the_canvas_until_the_login_succeeds()
    {
        var seen = new List<bool>();
        // Were this first listener still attached, each change would add an extra false to seen.
        QVAccountApi.SetLoginUIVisibleListener(_ => seen.Add(false));
        QVAccountApi.SetLoginUIVisibleListener(seen.Add);

        QVAccountApi.ResumeLoginUI();
        Assert.Equal(["AccountView"], AccountCanvasHost.ShownViews());
        QVAccountApi.CloseUI();
        // Closing a canvas that is already hidden must not report a second false.
        QVAccountApi.CloseUI();
        Assert.Equal([true, false], seen);

        // After the login the listener stays silent: ResumeLoginUI leaves the canvas hidden, and
        // even showing it by hand and closing it again adds nothing to seen.
        QVAccountApi.LoginSuccess();
        QVAccountApi.ResumeLoginUI();
        Assert.False(QVAccountCanvas.isActive);
        QVAccountCanvas.SetCanvasActive(true);
        QVAccountApi.CloseUI();
        Assert.Equal([true, false], seen);
    }

    [Fact]
    public void The_TapTap_qualification_switch_closes_the_views_and_opens_no_chooser()
    {
        Restart(new InitializeConfig { isCheckTaptapTestQualification = true });
        // Opened first so that there is a view to close. It stays the currentView afterwards
        // although it is no longer shown.
        QVAccountApi.OpenSuccessUI();

        Assert.False(QVAccountApi.OpenAccountUI());

        Assert.Empty(AccountCanvasHost.ShownViews());
        Assert.IsType<QVSuccessView>(QVAccountCanvas.GetInstance().currentView);
    }

    /// <summary>
    /// The square 1000 by 1000 screen counts as upright, so the wide view needs a width greater
    /// than the height.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, "PolicyView")]
    [InlineData(1080, 2400, "PolicyView_Vertial")]
    [InlineData(1000, 1000, "PolicyView_Vertial")]
    public void The_policy_view_follows_the_screen_shape_and_keeps_the_agreement_continuation(int width, int height, string view)
    {
        Restart(new InitializeConfig(), width, height);
        Action agreed = () => { };

        Assert.True(QVAccountApi.OpenPolicyUI(agreed));

        Assert.Equal([view], AccountCanvasHost.ShownViews());
        Assert.Same(agreed, View<QVPolicyView>().yesCallback);
    }

    [Theory]
    [InlineData(true, "AntiReminderView")]
    [InlineData(false, "AntiRegisterView")]
    public void The_reminder_is_shown_only_when_the_configuration_asks_for_it(bool reminder, string view)
    {
        Restart(new InitializeConfig { isShowAuthenticationReminder = reminder });

        Assert.True(QVAccountApi.OpenAntiReminderUI());

        Assert.Equal([view], AccountCanvasHost.ShownViews());
    }

    /// <summary>
    /// Pairs the name of a canvas child with the opener that shows it. The name serves both to find
    /// the child and in the expected error text, and the opener needs a case in Open, or the test
    /// throws.
    /// </summary>
    public static TheoryData<string, string> Openers => new()
    {
        { "AccountView", nameof(QVAccountApi.OpenAccountUI) },
        { "PolicyView_Vertial", nameof(QVAccountApi.OpenPolicyUI) },
        { "LoginView", nameof(QVAccountApi.OpenPhoneLoginUI) },
        { "LoadingView", nameof(QVAccountApi.OpenLoadingUI) },
        { "SuccessView", nameof(QVAccountApi.OpenSuccessUI) },
        { "AntiRegisterView", nameof(QVAccountApi.OpenAntiRegisterUI) },
    };

    private static bool Open(string opener) => opener switch
    {
        nameof(QVAccountApi.OpenAccountUI) => QVAccountApi.OpenAccountUI(),
        nameof(QVAccountApi.OpenPolicyUI) => QVAccountApi.OpenPolicyUI(null),
        nameof(QVAccountApi.OpenPhoneLoginUI) => QVAccountApi.OpenPhoneLoginUI(new QVAccountLoginView.OpenOptions()),
        nameof(QVAccountApi.OpenLoadingUI) => QVAccountApi.OpenLoadingUI(new QVAccountLoadingView.LoadingOptions()),
        nameof(QVAccountApi.OpenSuccessUI) => QVAccountApi.OpenSuccessUI(),
        nameof(QVAccountApi.OpenAntiRegisterUI) => QVAccountApi.OpenAntiRegisterUI(),
        _ => throw new ArgumentOutOfRangeException(nameof(opener)),
    };

    [Theory]
    [MemberData(nameof(Openers))]
    public void An_opener_answers_false_when_the_canvas_lacks_its_view(string view, string opener)
    {
        // The first call proves that the opener works while the view exists. DestroyImmediate then
        // removes the child at once, so the second lookup misses it within the same frame.
        Assert.True(Open(opener));
        Objects.DestroyImmediate(QVAccountCanvas.GetInstance().Transform.Find(view)!.SceneObject);

        Assert.False(Open(opener));

        Assert.Contains($"can not find view by name = {view}", _host.Log.Errors);
    }

    [Fact]
    public void TryLogin_of_an_unknown_provider_account_only_tells_the_player_it_expired()
    {
        Remember("qv-1", LoginType.Phone, "13800000000", "123456");

        // The id value is that of the remembered account but the type is QQ, so a match needs
        // both. The player only gets the dialog: the canvas stays closed, no step is recorded and
        // qv-1 remains current.
        QVAccountApi.TryLogin(LoginType.QQ, "13800000000");

        var dialog = Assert.Single(Dialogs.Shown);
        Assert.Equal(("用户登录", "登录数据已逾期，请重新登录"), (dialog.Title, dialog.Message));
        Assert.Equal(["确定"], dialog.Buttons);
        Assert.False(QVAccountCanvas.isActive);
        Assert.Empty(_steps);
        Assert.Equal("qv-1", QVAccountApi.accountId);
    }

    [Fact]
    public void TryLogin_of_a_new_phone_number_opens_the_phone_view_asking_for_a_code()
    {
        QVAccountApi.OpenAccountUI();

        // No account is remembered, but unlike an unknown provider account a phone number can be
        // proved by a new code, so the number is carried over and isNeedSend is set.
        QVAccountApi.TryLogin(LoginType.Phone, "13900000000");

        Assert.Equal(["LoginStepPhone_1", "LoginStepPhone_2"], _steps);
        Assert.Equal(["LoginView"], AccountCanvasHost.ShownViews());
        var options = View<QVAccountLoginView>().options;
        Assert.Equal(("13900000000", true), (options.phoneNum, options.isNeedSend));
        Assert.Empty(Dialogs.Shown);
    }

    [Theory]
    [InlineData(true, QVAccountLoadingView.LoadingType.LoadingWithRemoteCheck)]
    [InlineData(false, QVAccountLoadingView.LoadingType.LoadingWithLocalCheck)]
    public void TryLogin_of_a_history_account_makes_it_current_and_front_and_loads_it(bool check, QVAccountLoadingView.LoadingType loading)
    {
        Restart(new InitializeConfig { isCheckAccountNetwork = check });
        Remember("qv-old", LoginType.Phone, "13700000000", "111111");
        // Remembered last, so qv-new is current. TryLogin has to bring qv-old back to index 0 of
        // the history and write it under CurrentKey, and the loading options reuse its stored code
        // 111111.
        Remember("qv-new", LoginType.QQ, "open-2", "qq-code");
        QVAccountApi.OpenAccountUI();

        QVAccountApi.TryLogin(LoginType.Phone, "13700000000");

        Assert.Equal("qv-old", QVAccountApi.accountId);
        Assert.Equal("qv-old", QVAccountManager.accountList.histroyAccounts[0].qvId);
        Assert.Contains("qv-old", KeyValueSettings.GetString(QVAccountManager.CurrentKey));
        Assert.Equal(["LoadingView"], AccountCanvasHost.ShownViews());
        var options = View<QVAccountLoadingView>().options!;
        Assert.Equal((loading, LoginType.Phone, "13700000000", "111111"), (options.loadingType, options.loginType, options.idValue, options.code));
    }

    /// <summary>
    /// Both arguments matter. The message codeerror gives different texts under Exception and
    /// APPKEYERROR, while under Success the message selects the text. Matching is case-sensitive,
    /// so CodeError gives an empty string, as do an unknown message and a null one with
    /// NetworkError.
    /// </summary>
    [Theory]
    [InlineData(ResultCode.Exception, "codeerror", "服务器数据异常")]
    [InlineData(ResultCode.Success, "notype", "暂时不支持当前的登录方式")]
    [InlineData(ResultCode.APPKEYERROR, "codeerror", "验证码已失效，请重新获取")]
    [InlineData(ResultCode.Success, "checkerror", "身份信息认证失败")]
    [InlineData(ResultCode.Success, "idcheckerror", "身份信息认证失败")]
    [InlineData(ResultCode.Success, "iderror", "身份信息认证失败")]
    [InlineData(ResultCode.Success, "noqvid", "当前的登录帐号已失效，请重新登录")]
    [InlineData(ResultCode.Success, "norealnameid", "身份认证信息异常")]
    [InlineData(ResultCode.Success, "nouser", "当前的登录帐号已失效，请重新登录")]
    [InlineData(ResultCode.AliSendERROR, "alisenderror", "获取验证码失败，请稍后再试")]
    [InlineData(ResultCode.Success, "somethingelse", "")]
    [InlineData(ResultCode.Success, "CodeError", "")]
    [InlineData(ResultCode.NetworkError, null, "")]
    public void Server_errors_become_player_texts(ResultCode code, string? message, string text) =>
        Assert.Equal(text, QVAccountApi.GetErrorStrings(code, message));
}
