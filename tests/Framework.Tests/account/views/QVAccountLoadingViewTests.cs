/*
 * Checks the loading view, which verifies a login against the server or locally, waits about one
 * and a half seconds and then runs the real-name check. Tests prepare the server's answer or a
 * remembered account first, call Open, and then wait for requests or run frames. They judge the
 * outcome by the recorded steps, the dialogs, the shown views and the logins collected from the
 * static onAccountLogin event. That event is subscribed in the constructor and released in
 * Dispose.
 */
using System.Globalization;
using QV.AccountSystem;

namespace Framework.Tests.account.views;

[Collection(EngineCollection.Name)]
public sealed class QVAccountLoadingViewTests : IDisposable
{
    private const string Phone = "13800000000";
    /// <summary>
    /// One and a half seconds at 60 frames per second: 1.5 × 60 = 90.
    /// </summary>
    private const int SuccessDelayFrames = 90;
    /// <summary>
    /// Not readonly, because one test replaces the scene to change the configuration; Dispose then
    /// releases whichever scene is held last.
    /// </summary>
    private LoginViewsScene _scene = new();
    private readonly List<(string QvId, string Sign)> _logins = new();

    public QVAccountLoadingViewTests() => QVAccountApi.onAccountLogin += OnLogin;

    public void Dispose()
    {
        QVAccountApi.onAccountLogin -= OnLogin;
        _scene.Dispose();
    }

    private void OnLogin(string qvId, string sign) => _logins.Add((qvId, sign));

    /// <summary>
    /// Types other than Phone are labelled "qq", so a WeiXin answer carries that text too. The sign
    /// is built from the id, which lets a test predict it: "qv-1" gives "sig-qv-1".
    /// </summary>
    private static AccountResponse Answer(string qvId, LoginType type, string idValue, string realNameId = "") => new()
    {
        errcode = ResultCode.Success,
        result = { qvId = qvId, idType = type == LoginType.Phone ? "phone" : "qq", idValue = idValue, sign = "sig-" + qvId, realNameId = realNameId },
    };

    /// <summary>Makes a remembered account current, with a birth date and a real-name id as the server's user data gives them.</summary>
    private static QVAccount Remember(LoginType type, string idValue, string realNameId, string birth = "")
    {
        var answer = Answer("qv-1", type, idValue);
        if (type == LoginType.Phone)
            QVAccountManager.LoginPhoneSuccess(answer, "123456");
        else
            QVAccountManager.LoginThirdSuccess(answer, "", "小鱼");
        // The login call above sets current, so it has to come first; the extra data is then
        // written to that same account object.
        var account = QVAccountManager.current!;
        account.UpdateExtraData(new UserDAO { qvId = "qv-1", realNameId = realNameId, birth = birth });
        return account;
    }

    /// <summary>
    /// The additional day back puts the birthday at yesterday, so the age has just been reached: 15
    /// gives someone who turned 15 yesterday, without depending on the time of day.
    /// </summary>
    private static string BirthYearsAgo(int years) =>
        SystemClock.Current.Now.AddYears(-years).AddDays(-1).ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    private QVAccountLoadingView Open(LoginType type, QVAccountLoadingView.LoadingType loading, string id, string code, string name)
    {
        QVAccountApi.OpenLoadingUI(new QVAccountLoadingView.LoadingOptions { loadingType = loading, loginType = type, idValue = id, code = code, displayName = name });
        // Taken before the frame: the local server may answer within it, and a failed check leaves the view.
        var view = LoginViewsScene.Top<QVAccountLoadingView>();
        _scene.Host.Step();
        return view;
    }

    [Theory]
    [InlineData(LoginType.Phone, "phone", "LoginStepPhone_100")]
    [InlineData(LoginType.QQ, "qq", "LoginStepQQ_100")]
    [InlineData(LoginType.WeiXin, "weixin", "LoginStepWechat_100")]
    public void A_server_check_that_succeeds_logs_in_and_runs_the_real_name_check_after_one_and_a_half_seconds(LoginType type, string typeName, string step)
    {
        var id = type == LoginType.Phone ? Phone : "open-1";
        // The reply is registered before the view opens, since the server may already answer
        // during the first frame.
        _scene.Server.Reply("qvaccount", Answer("qv-9", type, id));
        Open(type, QVAccountLoadingView.LoadingType.LoadingWithRemoteCheck, id, type == LoginType.Phone ? "012345" : "", "小鱼");

        _scene.AwaitRequests(1);
        Assert.Contains("\"type\":\"" + typeName + "\"", _scene.Server.Single("qvaccount").BodyText);
        Assert.Equal("qv-9", QVAccountManager.currentAccountId);
        Assert.Equal([step], _scene.Steps);

        // The checks after 80 and after 92 frames bracket the 90-frame delay, with slack for the
        // frame that Open has already run.
        _scene.Host.RunFrames(SuccessDelayFrames - 10);
        Assert.DoesNotContain("AccountSuccess", _scene.Steps);
        _scene.Host.RunFrames(12);
        // The answer carries an empty real-name id, so success leads to the authentication view
        // and not to the end of the login.
        Assert.Equal([step, "AccountSuccess", "AuthenticationShow"], _scene.Steps);
        Assert.Equal(["AntiRegisterView"], AccountCanvasHost.ShownViews());
    }

    [Theory]
    [InlineData(LoginType.Phone, "LoginStepPhone_-100", "LoginView")]
    [InlineData(LoginType.Ios, "LoginStepIos_-100", "AccountView")]
    public void A_failed_server_check_shows_the_error_and_goes_back(LoginType type, string step, string next)
    {
        // The error text "codeerror" selects the expired-code message. Where the view goes back to
        // depends on the login type: phone returns to the number entry, the Ios case to the
        // chooser.
        _scene.Server.ReplyError("qvaccount", 5, "codeerror");
        Open(type, QVAccountLoadingView.LoadingType.LoadingWithRemoteCheck, Phone, "012345", Phone);

        _scene.AwaitRequests(1);

        var dialog = Assert.Single(LoginViewsScene.Dialogs.Shown);
        Assert.Equal(("登录错误", "登录失败，验证码已失效，请重新获取。", "返回"), (dialog.Title, dialog.Message, dialog.Buttons[0]));
        Assert.Equal([step], _scene.Steps);
        Assert.Equal([next], AccountCanvasHost.ShownViews());
        if (type == LoginType.Phone)
        {
            // The number is kept for another try, and isNeedSend is false so that going back does
            // not request a new code by itself.
            var options = LoginViewsScene.Top<QVAccountLoginView>().options;
            Assert.Equal((Phone, false), (options.phoneNum, options.isNeedSend));
        }
        Assert.Null(QVAccountManager.current);
    }

    /// <summary>
    /// The mask keeps the first three characters and shows the last four only when the number is
    /// long enough: eleven digits give 138****5678, while seven digits show just 138****. Shorter
    /// input is kept whole before the stars, and empty input gives the stars alone. Names of other
    /// login types pass unchanged even if they contain a phone number.
    /// </summary>
    [Theory]
    [InlineData(LoginType.Phone, "13812345678", "138****5678")]
    [InlineData(LoginType.Phone, "1381234", "138****")]
    [InlineData(LoginType.Phone, "13", "13****")]
    [InlineData(LoginType.Phone, "", "****")]
    [InlineData(LoginType.WeiXin, "小鱼13812345678", "小鱼13812345678")]
    public void The_shown_name_is_masked_for_a_phone_login_only(LoginType type, string name, string shown) =>
        Assert.Equal(shown, PhoneNameMask.ForDisplay(type, name));

    [Fact]
    public void A_local_check_asks_no_server_and_finishes_an_adult_real_name_account_without_its_user_data()
    {
        // The birth date makes this account an adult and the real-name id is set, so no user data
        // has to be fetched and the request list must stay empty.
        var account = Remember(LoginType.Phone, Phone, "rn-1", "19900101");
        // The display name differs from the id on purpose: the masked label can then only have
        // come from the display name.
        var view = Open(LoginType.Phone, QVAccountLoadingView.LoadingType.LoadingWithLocalCheck, Phone, "123456", "13812345678");
        Assert.Equal("138****5678", view.displayName!.text);

        _scene.Host.RunFrames(SuccessDelayFrames + 2);

        Assert.Empty(_scene.Server.Requests);
        Assert.Equal(["AccountSuccess", "LoginEnd"], _scene.Steps);
        Assert.Equal([("qv-1", "sig-qv-1")], _logins);
        Assert.Contains("zel userType:Adult", _scene.Log.Messages);
        Assert.Contains("zel userTypeUserType.Adult", _scene.Log.Messages);
        Assert.Same(account, QVAccountManager.current);
        Assert.IsType<QVSuccessView>(QVAccountCanvas.GetInstance().currentView);
    }

    [Fact]
    public void Received_user_data_updates_and_saves_the_account_and_applies_holidays_and_limits()
    {
        // A fifteen-year-old is not an adult, so a real-name id alone does not finish the login
        // and the user data is requested.
        Remember(LoginType.QQ, "open-1", "rn-1", BirthYearsAgo(15));
        var year = SystemClock.Current.Now.Year.ToString(CultureInfo.InvariantCulture);
        // The reply differs from the remembered account in its real-name id, "rn-2" against
        // "rn-1", so an update is visible both in memory and in the saved settings. The msg field
        // holds a JSON text of its own with the holidays and the pay limit.
        _scene.Server.Reply("getdata", new GetUserDataResponse
        {
            errcode = ResultCode.Success,
            result = { qvId = "qv-1", realNameId = "rn-2", birth = BirthYearsAgo(15), onlineSeconds = 321 },
            msg = """{"holidays":["0501"],"unholidays":["0427"],"payLimit815":1234}""",
        });
        Open(LoginType.QQ, QVAccountLoadingView.LoadingType.LoadingWithLocalCheck, "open-1", "", "小鱼");
        // The request for user data goes out only after the delay, so the frames have to run
        // before the wait.
        _scene.Host.RunFrames(SuccessDelayFrames + 2);

        _scene.AwaitRequests(1);

        Assert.Contains("qv-1", _scene.Server.Single("getdata").BodyText);
        Assert.Contains("zel userType:Teen", _scene.Log.Messages);
        Assert.Equal(("rn-2", 321), (QVAccountManager.current!.realNameId, QVAccountManager.current.userExtraData.onlineSeconds));
        Assert.Contains("\"rn-2\"", KeyValueSettings.GetString(QVAccountManager.CurrentKey));
        // The answer names only month and day; the cache files them under the current year, which
        // is why the year is worked out above.
        Assert.True(HolidayCache.IsHoliday(year, "0501"));
        Assert.True(HolidayCache.IsUnHoliday(year, "0427"));
        Assert.Equal(1234, QVAccountApi.limits!.TeenPayLimit);
        Assert.Equal(["AccountSuccess", "LoginEnd"], _scene.Steps);
        Assert.Single(_logins);
    }

    /// <summary>
    /// The account is removed only in the two QQ cases where the server answers "noqvid" or
    /// "nouser". Other errors keep it, and a phone account is kept even on "noqvid".
    /// </summary>
    [Theory]
    [InlineData(LoginType.QQ, 7, "noqvid", false)]
    [InlineData(LoginType.QQ, 7, "nouser", false)]
    [InlineData(LoginType.QQ, 100, "", true)]
    [InlineData(LoginType.QQ, 7, "servererror", true)]
    [InlineData(LoginType.Phone, 7, "noqvid", true)]
    public void Failed_user_data_keeps_the_account_unless_the_server_no_longer_knows_it(LoginType type, int errcode, string errmsg, bool kept)
    {
        var id = type == LoginType.Phone ? Phone : "open-1";
        Remember(type, id, "rn-1", BirthYearsAgo(15));
        _scene.Server.ReplyError("getdata", errcode, errmsg);
        Open(type, QVAccountLoadingView.LoadingType.LoadingWithLocalCheck, id, "", id);
        _scene.Host.RunFrames(SuccessDelayFrames + 2);

        _scene.AwaitRequests(1);

        var dialog = Assert.Single(LoginViewsScene.Dialogs.Shown);
        Assert.Equal(("用户数据获取失败", "确定"), (dialog.Title, dialog.Buttons[0]));
        Assert.Equal(kept, QVAccountManager.accountList.GetAccountByID(type, id) is not null);
        // The dialog and the missing login event are checked with this setting on; the assertion
        // pins that condition.
        Assert.True(_scene.Config.isCheckAccountNetwork);
        Assert.Equal([type == LoginType.Phone ? "LoginView" : "AccountView"], AccountCanvasHost.ShownViews());
        Assert.Empty(_logins);
    }

    [Fact]
    public void The_spinner_turns_108_degrees_per_second_of_scaled_time()
    {
        // The unanswered request keeps the loading view open while the frames run.
        _scene.Server.Stall("qvaccount");
        var view = Open(LoginType.QQ, QVAccountLoadingView.LoadingType.LoadingWithRemoteCheck, "open-1", "", "小鱼");
        var start = view.circle!.LocalEulerAngles.Z;
        // Sixty frames are one second, and half speed makes that 0.5 scaled seconds: 108 × 0.5 =
        // 54 degrees. A spinner on unscaled time would turn 108.
        Time.timeScale = 0.5f;
        try
        {
            _scene.Host.RunFrames(60);
        }
        finally
        {
            // The time scale is static, so it is restored even if a frame throws; otherwise later
            // tests would run at half speed.
            Time.timeScale = 1f;
        }

        Assert.Equal(54f, view.circle.LocalEulerAngles.Z - start, 0.5f);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_change_account_button_is_hidden_under_the_taptap_test_qualification(bool taptapTest, bool shown)
    {
        // The scene takes its configuration when it is built, so the old one is disposed and a new
        // one made before any account is remembered.
        _scene.Dispose();
        _scene = new LoginViewsScene(new InitializeConfig { isCheckTaptapTestQualification = taptapTest });
        Remember(LoginType.Phone, Phone, "");
        var view = Open(LoginType.Phone, QVAccountLoadingView.LoadingType.LoadingWithLocalCheck, Phone, "", Phone);
        _scene.Host.Step();

        Assert.Equal(shown, view.btnChangeAccount!.SceneObject.ActiveSelf);
        if (!shown)
            return;
        // The click comes long before the 90-frame delay ends, so SwitchAccount is the only step
        // and no AccountSuccess is recorded.
        _scene.Click(view.btnChangeAccount);
        Assert.Equal(["AccountView"], AccountCanvasHost.ShownViews());
        Assert.Equal(["SwitchAccount"], _scene.Steps);
    }
}
