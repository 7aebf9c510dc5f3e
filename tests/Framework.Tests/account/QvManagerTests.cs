/*
 * Tests QvManager, the static facade over the account system, from initialization to a full phone
 * login with real-name registration. _scene provides the headless host, the login views and a
 * scripted server; clicks and typed text go through it, and AwaitRequests waits until the server
 * has received the given number of requests. Settings live in _root, which outlasts a scene, so
 * Restart can put a new engine on the same folder and show what is remembered. The client has to
 * be initialized again after each Restart.
 */
using System.Globalization;
using System.Text;
using Framework.Tests.account.views;
using QV.AccountSystem;

namespace Framework.Tests.account;

[Collection(EngineCollection.Name)]
public sealed class QvManagerTests : IDisposable
{
    private const string Phone = "13800001234";
    /// <summary>
    /// The leading zero would be lost if the code were ever handled as a number.
    /// </summary>
    private const string SmsCode = "024680";
    private readonly TempFolder _root = new();
    private LoginViewsScene _scene;

    public QvManagerTests() => _scene = new LoginViewsScene(root: _root.Path);

    public void Dispose()
    {
        // The scene runs on the folder, so it has to go first.
        _scene.Dispose();
        _root.Dispose();
    }

    /// <summary>
    /// Read through _scene each time, since Restart replaces the scene and its host.
    /// </summary>
    private HeadlessHost Host => _scene.Host;

    private void InitializeTowardsTheServer() => QvManager.Initialize(_scene.Server.BaseUrl, "app-7", _scene.Server.AppKey);

    /// <summary>
    /// Makes an account current without a server. A birth date, written as yyyyMMdd, is stored only
    /// when given and through a separate user data update, since the login answer built here
    /// carries none.
    /// </summary>
    private static void Remember(string qvId, string realNameId = "", string birth = "")
    {
        var answer = new AccountResponse { errcode = ResultCode.Success, result = { qvId = qvId, idType = "phone", idValue = Phone, sign = "sig-" + qvId, realNameId = realNameId } };
        QVAccountManager.LoginPhoneSuccess(answer, SmsCode);
        if (birth.Length > 0)
            QVAccountManager.current!.UpdateExtraData(new UserDAO { qvId = qvId, realNameId = realNameId, birth = birth });
    }

    [Fact]
    public void The_three_argument_Initialize_offers_QQ_and_WeChat_logs_in_automatically_by_the_local_check_and_logs_verbosely()
    {
        QvManager.Initialize("http://127.0.0.1:9", "app-3", "key-3");

        var cfg = QVAccountApi.config!;
        Assert.Equal(("http://127.0.0.1:9", "app-3", "key-3"), (QVAccountNetwork.url, QVAccountNetwork.appId, QVAccountNetwork.appKey));
        Assert.Equal(("本游戏", true, true, false), (cfg.gameName, cfg.isLoginQQ, cfg.isLoginWeixin, cfg.isLoginCloseButton));
        Assert.Equal((true, false, true), (cfg.isAutoLogin, cfg.isCheckAccountNetwork, cfg.verbose));
        Assert.Equal(("", ""), (cfg.WX_IOS_AppId, cfg.WX_IOS_AppSecret));
        Assert.True(LogUtil.verbose);
    }

    [Fact]
    public void The_eleven_argument_Initialize_takes_every_argument_into_a_fresh_configuration()
    {
        var earlier = QVAccountApi.config;

        // The five flags are, in order, QQ, WeChat, close button, server check and automatic
        // login. Verbose logging has no argument and comes out true.
        QvManager.Initialize("http://127.0.0.1:9", "app-11", "key-11", "测试游戏", false, false, true, true, false, "wx-app", "wx-secret");

        var cfg = QVAccountApi.config!;
        Assert.NotSame(earlier, cfg);
        Assert.Equal(("测试游戏", false, false, true), (cfg.gameName, cfg.isLoginQQ, cfg.isLoginWeixin, cfg.isLoginCloseButton));
        Assert.Equal((true, false, true), (cfg.isCheckAccountNetwork, cfg.isAutoLogin, cfg.verbose));
        Assert.Equal(("wx-app", "wx-secret", "key-11"), (cfg.WX_IOS_AppId, cfg.WX_IOS_AppSecret, cfg.appKey));

        var own = new InitializeConfig();
        QvManager.Initialize(own);
        Assert.Same(own, QVAccountApi.config);
    }

    [Theory]
    [InlineData(false, QVAccountLoadingView.LoadingType.LoadingWithLocalCheck)]
    [InlineData(true, QVAccountLoadingView.LoadingType.LoadingWithRemoteCheck)]
    public void Login_of_a_remembered_account_checks_it_on_the_server_only_when_asked(bool check, QVAccountLoadingView.LoadingType loading)
    {
        Remember("qv-1");
        // check sits in the place of the server check flag, and the automatic login after it is
        // on; without that the chooser would open instead of the loading view.
        QvManager.Initialize(_scene.Server.BaseUrl, "app-7", _scene.Server.AppKey, "本游戏", true, true, false, check, true, "", "");

        QvManager.Login(null);

        Assert.Equal(loading, LoginViewsScene.Top<QVAccountLoadingView>().options!.loadingType);
    }

    [Fact]
    public void GetUserInfo_copies_the_current_account_and_gives_the_defaults_without_one()
    {
        var none = QvManager.GetUserInfo();
        Assert.Equal(("", "", "", "", "", "", false), (none.qvId, none.idType, none.idValue, none.displayName, none.realNameId, none.sign, none.isRealNameUser));

        Remember("qv-1", "rn-1");
        var info = QvManager.GetUserInfo();

        // For a phone account the display name is the number itself, and a non-empty realNameId
        // makes isRealNameUser true.
        Assert.Equal(("qv-1", "phone", Phone, Phone, "rn-1", "sig-qv-1", true), (info.qvId, info.idType, info.idValue, info.displayName, info.realNameId, info.sign, info.isRealNameUser));
    }

    [Fact]
    public void ResetAccount_forgets_the_account_as_current_and_in_the_history()
    {
        Remember("qv-1");

        QvManager.ResetAccount("qv-1");

        Assert.Null(QVAccountManager.current);
        Assert.True(QVAccountManager.accountList.isEmpty);
        // The stored login code has to go as well, or it would stay behind in the secret store.
        Assert.Null(SecretStore.Get("_qv_account_code_qv-1"));
    }

    [Fact]
    public void SetLoginUIVisibleListener_replaces_every_earlier_listener_and_the_other_setters_install_theirs()
    {
        InitializeTowardsTheServer();
        var seen = new List<string>();
        // Added to the event directly, so it shows that the setter replaces listeners and does not
        // add to them.
        QVAccountApi.onUIVisibleChanged += shown => seen.Add("earlier " + shown);

        QvManager.SetLoginUIVisibleListener(shown => seen.Add("only " + shown));
        QvManager.Login(null);
        QVAccountApi.CloseUI();

        Assert.Equal(["only True", "only False"], seen);
        Action<bool> limits = _ => { };
        Action<string> steps = _ => { };
        QvManager.SetLimitUIVisibleListener(limits);
        QvManager.SetStepRecord(steps);
        Assert.Same(limits, QVAccountApi.onLimitUIVisibleChanged);
        Assert.Same(steps, QVAccountApi.stepRecordCallback);
    }

    [Fact]
    public void The_anti_addiction_forwards_judge_the_current_account()
    {
        InitializeTowardsTheServer();
        Assert.Equal(PayLimitType.NotRealName, QvManager.CheckPayLimit(100).type);
        // Counted back from the clock, so the player is twelve whenever the test runs. At that age
        // 5001 exceeds the limit for one payment, while 100 passes the dialog check and is
        // reported to the server as text.
        var teen = SystemClock.Current.Now.AddYears(-12).ToString("yyyyMMdd", CultureInfo.InvariantCulture);
        Remember("qv-1", "rn-1", teen);

        Assert.Equal(PayLimitType.ExceedPerTransaction, QvManager.CheckPayLimit(5001).type);
        Assert.Equal(UserType.Teen, QvManager.CheckTimeLimit().userType);
        var answers = new List<bool>();
        QvManager.CheckPayLimitWithDialog(100, answers.Add);
        QvManager.PaySuccess(100);
        _scene.AwaitRequests(1);

        Assert.Equal([true], answers);
        var upload = _scene.Server.Single("uploaddata");
        Assert.Contains("\"addPay\":\"100\"", Encoding.UTF8.GetString(upload.Body));
    }

    [Fact]
    public void A_phone_player_logs_in_through_the_facade_alone_and_is_logged_in_again_after_restarts()
    {
        var teenBirth = SystemClock.Current.Now.AddYears(-15).ToString("yyyyMMdd", CultureInfo.InvariantCulture);
        var logins = new List<string>();
        // The empty realNameId makes the first login lead to the registration view; later runs are
        // scripted with rn-5 and skip it.
        ScriptServer(teenBirth, "");
        InitializeTowardsTheServer();

        QvManager.Login((qvId, sign) => logins.Add(qvId + " " + sign));
        Host.Step();
        var chooser = LoginViewsScene.Top<QVAccountView>();
        // The counts passed to AwaitRequests are totals for this server: getmsg is 1, smscode 2,
        // qvaccount 3, checkrealname and qvbindrealname 4 and 5, getdata 6.
        _scene.AwaitRequests(1);
        _scene.Click(chooser.toggleButton!);
        _scene.Type(chooser.phoneNumber!, Phone);
        _scene.Click(chooser.phoneButton!);
        Host.Step();
        var login = LoginViewsScene.Top<QVAccountLoginView>();
        Assert.Equal(Phone, login.inputMobile!.text);
        _scene.Click(login.btnGetCode!);
        _scene.AwaitRequests(2);
        _scene.Type(login.inputCode!, SmsCode);
        _scene.Click(login.btnLogin!);
        _scene.AwaitRequests(3);
        // These frames give the loading view time to finish and the registration view time to
        // open.
        Host.RunFrames(95);
        var register = LoginViewsScene.Top<QVAntiRegisterView>();
        _scene.Type(register.inputCode!, "110101199003070011");
        _scene.Type(register.inputName!, "张三");
        _scene.Click(register.bindButton!);
        _scene.AwaitRequests(5);
        Host.RunFrames(95);
        _scene.AwaitRequests(6);

        Assert.NotNull(LoginViewsScene.Top<QVSuccessView>());
        Assert.Equal(["qv-5 sig-5"], logins);
        Assert.Equal(["getmsg", "smscode", "qvaccount", "checkrealname", "qvbindrealname", "getdata"], _scene.Server.Requests.Select(r => r.Endpoint));

        // The local check takes the remembered account as it is: only its user data is fetched.
        Restart(teenBirth, "rn-5");
        InitializeTowardsTheServer();
        QvManager.Login((qvId, sign) => logins.Add("local " + qvId + " " + sign));
        Assert.IsType<QVAccountLoadingView>(QVAccountCanvas.GetInstance().currentView);
        Host.RunFrames(95);
        _scene.AwaitRequests(1);
        Assert.Equal("local qv-5 sig-5", logins[^1]);
        Assert.Equal(["getdata"], _scene.Server.Requests.Select(r => r.Endpoint));

        // The server re-check logs the account in again with the code stored at the first login.
        Restart(teenBirth, "rn-5");
        QvManager.Initialize(_scene.Server.BaseUrl, "app-7", _scene.Server.AppKey, "本游戏", true, true, false, true, true, "", "");
        QvManager.Login((qvId, sign) => logins.Add("recheck " + qvId + " " + sign));
        _scene.AwaitRequests(1);
        Host.RunFrames(95);
        _scene.AwaitRequests(2);

        Assert.Equal("recheck qv-5 sig-5", logins[^1]);
        Assert.Equal(["qvaccount", "getdata"], _scene.Server.Requests.Select(r => r.Endpoint));
        // The body proves that the code and the number survived two restarts, as nothing was typed
        // in this run.
        var relogin = Encoding.UTF8.GetString(_scene.Server.Requests[0].Body);
        Assert.Contains("\"code\":\"" + SmsCode + "\"", relogin);
        Assert.Contains("\"id\":\"" + Phone + "\"", relogin);
    }

    /// <summary>
    /// realNameId decides whether the account counts as verified at login: empty leads to
    /// registration, and rn-5 goes straight on. The birth date reaches the client only through
    /// getdata.
    /// </summary>
    private void ScriptServer(string birth, string realNameId)
    {
        _scene.Server.Reply("qvaccount", new AccountResponse { errcode = ResultCode.Success, result = { qvId = "qv-5", idType = "phone", idValue = Phone, sign = "sig-5", realNameId = realNameId } });
        _scene.Server.Reply("checkrealname", new CheckRealNameResponse { errcode = ResultCode.Success, result = { realNameId = "rn-5" } });
        _scene.Server.Reply("getdata", new GetUserDataResponse { errcode = ResultCode.Success, result = { qvId = "qv-5", realNameId = "rn-5", birth = birth }, msg = "{}" });
    }

    /// <summary>Pauses (the settings are written then, as on a device) and starts a new engine on the same folders.</summary>
    private void Restart(string birth, string realNameId)
    {
        // The pause has to be processed by a step before the scene is disposed, or the settings
        // would not be written yet. The new scene brings its own server with an empty request log,
        // so the replies are scripted again and counts restart at 1.
        Engine.PostHostEvent(HostEventKind.Pause, true);
        Host.Step();
        _scene.Dispose();
        _scene = new LoginViewsScene(root: _root.Path);
        ScriptServer(birth, realNameId);
    }
}
