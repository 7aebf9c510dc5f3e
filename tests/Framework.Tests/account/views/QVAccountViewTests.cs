/*
 * Checks the account chooser: its remote configuration, the agreement toggle, the input field, the
 * login buttons and the history list. Tests first shape the static account store with Remember and
 * Logout, call Restart when they need another configuration, and then use Open, which leaves the
 * view on top with the configuration request answered. Login attempts need the toggle on, so tests
 * that expect one call Agree first. Open itself causes one "getmsg" request, which is why many
 * request counts start at one.
 */
using System.Numerics;
using GameEngine.UI;
using QV.AccountSystem;

namespace Framework.Tests.account.views;

[Collection(EngineCollection.Name)]
public sealed class QVAccountViewTests : IDisposable
{
    private const string Phone = "13800001234";
    /// <summary>
    /// Not readonly, because Restart swaps the scene for one with another configuration.
    /// </summary>
    private LoginViewsScene _scene;

    public QVAccountViewTests() => _scene = new LoginViewsScene();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Looked up on each use, so it follows the scene that Restart puts in place.
    /// </summary>
    private HeadlessHost Host => _scene.Host;

    /// <summary>Makes the account current and first in the history; a provider account shows its nickname.</summary>
    private static void Remember(string qvId, string idType, string idValue, string nickname = "")
    {
        // The login call is chosen by idType: "phone" stores a code derived from the id and
        // ignores the nickname, and any other value goes through the provider login.
        var answer = new AccountResponse { errcode = ResultCode.Success, result = { qvId = qvId, idType = idType, idValue = idValue, sign = "sig-" + qvId } };
        if (idType == "phone")
            QVAccountManager.LoginPhoneSuccess(answer, "code-" + qvId);
        else
            QVAccountManager.LoginThirdSuccess(answer, "", nickname);
    }

    /// <summary>
    /// A scene takes its configuration when it is built, so a change needs a new one, and the old
    /// is released first. Tests call this before they set a platform, remember accounts or open the
    /// chooser.
    /// </summary>
    private void Restart(InitializeConfig config)
    {
        _scene.Dispose();
        _scene = new LoginViewsScene(config);
    }

    /// <summary>Opens the chooser as the login flow does, runs its first frame and lets the configuration answer arrive.</summary>
    private QVAccountView Open()
    {
        // True means that the chooser was really opened; the frames below would otherwise run
        // without it.
        Assert.True(QVAccountApi.OpenAccountUI());
        Host.Step();
        Host.Settle();
        // A further frame after the answer lets the view act on it before a test reads its
        // controls.
        Host.Step();
        return LoginViewsScene.Top<QVAccountView>();
    }

    /// <summary>
    /// The click flips the toggle, so this works only while it is off; the assertion catches a call
    /// that switched it off instead.
    /// </summary>
    private void Agree(QVAccountView view)
    {
        _scene.Click(view.toggleButton!);
        Assert.True(QVAccountManager.isGouAgreed);
    }

    /// <summary>
    /// Reads the control's own flag and not its parents', so a control inside a hidden panel can
    /// still count as shown.
    /// </summary>
    private static bool Shown(Component? control) => control!.SceneObject.ActiveSelf;

    /// <summary>
    /// A missing child or component throws here or at first use, which fails the test near the
    /// cause.
    /// </summary>
    private static T Child<T>(Transform row, string name) where T : Component => row.Find(name)!.SceneObject.GetComponent<T>()!;

    [Fact]
    public void The_configuration_is_fetched_on_the_first_opening_only_and_a_failed_answer_is_kept()
    {
        // A plain-text error answer still yields a configuration with its defaults, so automatic
        // agreement is off and the toggle stays unticked.
        _scene.Server.ReplyText("getmsg", 500, "down for maintenance");
        var view = Open();

        Assert.Equal(["getmsg"], _scene.Server.Requests.Select(r => r.Endpoint));
        Assert.NotNull(view.config);
        Assert.False(view.config.android.autoAgreeTerms);
        Assert.False(view.toggleButton!.isOn);

        // Hiding the canvas and opening the chooser again must not ask once more, because the
        // failed answer counts as received.
        QVAccountCanvas.SetCanvasActive(false);
        Open();
        Host.RunFrames(3);
        Assert.Single(_scene.Server.Requests);
    }

    [Fact]
    public void An_unreadable_configuration_is_logged_and_asked_for_again_on_the_next_opening()
    {
        // The response reports success but the JSON inside it is cut short. Unlike a failed answer
        // it leaves config null, and that makes the next opening ask again.
        _scene.Server.Reply("getmsg", new GetConfigMsgResponse { errcode = ResultCode.Success, msg = "{\"android\":" });
        var view = Open();

        Assert.Null(view.config);
        Assert.Contains(_scene.Log.Errors, e => e.StartsWith("the chooser's remote configuration is not readable", StringComparison.Ordinal));

        QVAccountCanvas.SetCanvasActive(false);
        Open();
        Assert.Equal(["getmsg", "getmsg"], _scene.Server.Requests.Select(r => r.Endpoint));
    }

    [Theory]
    // autoAgreeTerms ticks the box over the player's own untick; without it, the player's tick stays.
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void The_late_answer_ticks_the_toggle_by_autoAgreeTerms_or_the_players_choice(bool autoAgreeTerms, int clicks)
    {
        // The gate holds the answer back until the clicks are done, so the order of player and
        // server is fixed.
        using var release = new ManualResetEventSlim();
        var msg = autoAgreeTerms ? """{"android":{"autoAgreeTerms":true}}""" : """{"android":{"autoAgreeTerms":false}}""";
        _scene.Server.ReplyWhenReleased(release, "getmsg", new GetConfigMsgResponse { errcode = ResultCode.Success, msg = msg });
        // Opened by hand and not through Open, so that the clicks fall between the first frame and
        // the answer.
        QVAccountApi.OpenAccountUI();
        Host.Step();
        var view = LoginViewsScene.Top<QVAccountView>();
        for (var i = 0; i < clicks; i++)
            _scene.Click(view.toggleButton!);
        // An odd number of clicks leaves the toggle on. Two clicks leave it off, so only the
        // answer can tick it afterwards; one click leaves it on, and an answer without automatic
        // agreement must not clear it.
        Assert.Equal(clicks % 2 == 1, view.toggleButton!.isOn);
        Assert.Equal(clicks % 2 == 1, QVAccountManager.isGouAgreed);

        release.Set();
        _scene.AwaitRequests(1);

        Assert.NotNull(view.config);
        Assert.True(view.toggleButton.isOn);
        Assert.True(QVAccountManager.isGouAgreed);
    }

    /// <summary>
    /// The index is the position in the history, and -1 stands for a new number. The setup text
    /// also steers the branches of the test, so both have to change together. A phone entry is
    /// numeric, limited to 11 and editable, while the WeChat nickname is limited to 30 and
    /// read-only.
    /// </summary>
    public static TheoryData<string, string, int, LoginType, InputField.ContentType, int, bool, bool> FieldCases => new()
    {
        // setup, shown text, index, type, content, limit, editable, more button shown
        { "none", "", -1, LoginType.Phone, InputField.ContentType.IntegerNumber, 11, true, false },
        { "history, latest WeChat", "微信玩家", 0, LoginType.WeiXin, InputField.ContentType.Standard, 30, false, true },
        { "logged in by phone", Phone, 0, LoginType.Phone, InputField.ContentType.IntegerNumber, 11, true, true },
    };

    [Theory]
    [MemberData(nameof(FieldCases))]
    public void The_field_shows_the_logged_in_or_latest_account_with_its_settings(
        string setup, string text, int index, LoginType type, InputField.ContentType content, int limit, bool editable, bool more)
    {
        if (setup != "none")
        {
            Remember("qv-2", "weixin", "open-2", "微信玩家");
            Remember("qv-1", "phone", Phone);
            // Making an account current also brings it to the front, so index 0 is expected
            // whichever one is chosen.
            QVAccountManager.UpdateCurrentAccount(QVAccountManager.accountList.GetAccountByQVID(setup == "logged in by phone" ? "qv-1" : "qv-2")!);
            if (setup != "logged in by phone")
                QVAccountManager.Logout();
        }

        var view = Open();

        var field = view.phoneNumber!;
        Assert.Equal((text, index, type), (field.text, view.accountIndex, view.currnetType));
        Assert.Equal((content, limit, editable), (field.contentType, field.characterLimit, field.interactable));
        Assert.Equal(more, Shown(view.moreButton));
        Assert.Same(Resources.Load<Sprite>(Utils.GetIconImageName(type)), view.iconImage!.sprite);
        Assert.False(Shown(view.scrollView) || Shown(view.hideMoreButton) || Shown(view.toastDialog));
    }

    /// <summary>
    /// The spacing shrinks as buttons are added: two or three visible buttons give 120, four give
    /// 70 and five give 40. The Ios button appears on that platform without a setting of its own.
    /// In the last row QQ and WeChat are dropped for want of their apps, so three buttons remain
    /// and the spacing is 120.
    /// </summary>
    [Theory]
    [InlineData("Android", true, true, true, true, "Phone QQ Weixin Taptap", 70)]
    [InlineData("Android", false, true, false, true, "Phone Weixin", 120)]
    [InlineData("IOS", true, true, true, true, "Phone QQ Weixin Ios Taptap", 40)]
    [InlineData("IOS", true, false, false, true, "Phone QQ Ios", 120)]
    // Offered, but the QQ and WeChat apps are not installed.
    [InlineData("IOS", true, true, true, false, "Phone Ios Taptap", 120)]
    public void Login_buttons_follow_the_configuration_and_support_checks_and_space_the_grid_by_their_count(
        string platform, bool qq, bool weixin, bool taptap, bool appsInstalled, string shown, float spacing)
    {
        Restart(new InitializeConfig { isLoginQQ = qq, isLoginWeixin = weixin, isLoginTaptap = taptap, isLoginCloseButton = true });
        // Platform and installed apps are set before opening, so the support checks see them when
        // the view picks its buttons.
        ThirdLoginUtil.UsePlatform(platform);
        ThirdLoginUtilIOS.UseInstalledApps(appsInstalled, appsInstalled);

        var view = Open();

        var buttons = new (string Name, Button? Button)[]
        {
            ("Phone", view.phoneButton), ("QQ", view.qqButton), ("Weixin", view.weixinButton), ("Ios", view.iosButton), ("Taptap", view.taptapButton),
        };
        Assert.Equal(shown, string.Join(" ", buttons.Where(b => Shown(b.Button)).Select(b => b.Name)));
        Assert.Equal(new Vector2(spacing, 0), view.loginIconGrid!.spacing);
        Assert.True(Shown(view.closeButton));
    }

    public static TheoryData<string> LoginButtons => ["login", "phone", "weixin", "qq", "ios", "taptap"];

    /// <summary>
    /// The last arm takes every name not listed, "taptap" included, so a name added to LoginButtons
    /// needs its own arm here.
    /// </summary>
    private static Button LoginButton(QVAccountView view, string name) => name switch
    {
        "login" => view.loginButton!,
        "phone" => view.phoneButton!,
        "weixin" => view.weixinButton!,
        "qq" => view.qqButton!,
        "ios" => view.iosButton!,
        _ => view.taptapButton!,
    };

    [Theory]
    [MemberData(nameof(LoginButtons))]
    public void A_login_button_with_the_toggle_off_only_shows_the_toast_and_the_earlier_tap_hides_it(string button)
    {
        // With both settings on, the IOS platform and the apps installed, every button in the list
        // is available to click.
        Restart(new InitializeConfig { isLoginQQ = true, isLoginTaptap = true });
        ThirdLoginUtil.UsePlatform("IOS");
        ThirdLoginUtilIOS.UseInstalledApps(true, true);
        // The remembered account gives the login button something to log in, so only the toggle
        // can be what stops it.
        Remember("qv-1", "phone", Phone);
        var view = Open();
        var target = LoginButton(view, button);

        _scene.Click(target);
        Assert.True(Shown(view.toastDialog));
        // At 0.1 seconds a frame the second tap comes after 1.0 seconds. The toast is still up at
        // 1.9 and gone at 2.1, only 1.1 seconds after the second tap, so the first tap's timer
        // hides it and the second does not extend it.
        Host.RunFrames(10, 0.1);
        _scene.Click(target);
        Host.RunFrames(9, 0.1);
        Assert.True(Shown(view.toastDialog));
        Host.RunFrames(2, 0.1);
        Assert.False(Shown(view.toastDialog));

        Assert.Empty(_scene.Steps);
        Assert.Empty(LoginViewsScene.Dialogs.Shown);
        Assert.Same(view, QVAccountCanvas.GetInstance().currentView);
        // The single request is the configuration fetched by Open; the blocked click sent nothing.
        Assert.Single(_scene.Server.Requests);
    }

    /// <summary>
    /// The phone button moves on to the number view, while the two provider buttons leave the
    /// chooser on top after their first step.
    /// </summary>
    [Theory]
    [InlineData("phone", "LoginStepPhone_0", "LoginView")]
    [InlineData("taptap", "LoginStepTaptap_0", "AccountView")]
    [InlineData("weixin", "LoginStepWechat_0", "AccountView")]
    public void A_login_button_with_the_toggle_on_starts_its_login_and_records_its_step(string button, string step, string top)
    {
        Restart(new InitializeConfig { isLoginTaptap = true });
        var view = Open();
        Agree(view);
        _scene.Type(view.phoneNumber!, Phone);

        _scene.Click(LoginButton(view, button));
        Host.Step();

        // A single step also shows that the phone button only opens the view with the typed number
        // and does not request a code, unlike the login button.
        Assert.Equal([step], _scene.Steps);
        Assert.Equal(top, QVAccountCanvas.GetInstance().currentView!.SceneObject.Name);
        if (top == "LoginView")
            Assert.Equal(Phone, LoginViewsScene.Top<QVAccountLoginView>().inputMobile!.text);
    }

    [Fact]
    public void Login_with_a_new_valid_number_asks_for_a_code_on_the_phone_view()
    {
        var view = Open();
        Agree(view);
        _scene.Type(view.phoneNumber!, Phone);

        _scene.Click(view.loginButton!);
        // Two requests are awaited because Open has already made the first; the code request is
        // therefore at index 1.
        _scene.AwaitRequests(2);

        Assert.Equal(Phone, LoginViewsScene.Top<QVAccountLoginView>().inputMobile!.text);
        Assert.Equal("smscode", _scene.Server.Requests[1].Endpoint);
        Assert.Equal(["LoginStepPhone_1", "LoginStepPhone_2"], _scene.Steps);
    }

    [Fact]
    public void Login_with_an_invalid_number_only_shows_the_format_dialog()
    {
        var view = Open();
        Agree(view);
        // Seven digits are too few, so the click must stop at the dialog with no view change and
        // no further request.
        _scene.Type(view.phoneNumber!, "1380000");

        _scene.Click(view.loginButton!);
        Host.Step();

        var dialog = Assert.Single(LoginViewsScene.Dialogs.Shown);
        Assert.Equal(("手机号码格式错误", "请输入正确的手机号码"), (dialog.Title, dialog.Message));
        Assert.Equal(["确定"], dialog.Buttons);
        Assert.Same(view, QVAccountCanvas.GetInstance().currentView);
        Assert.Single(_scene.Server.Requests);
    }

    [Fact]
    public void Login_with_the_shown_history_account_logs_it_in_by_its_type_and_id()
    {
        Remember("qv-1", "phone", Phone);
        // The QQ account is remembered last and so stands first in the history. After the logout
        // it is the one the field shows.
        Remember("qv-2", "qq", "open-2", "企鹅");
        QVAccountManager.Logout();
        var view = Open();
        Agree(view);

        _scene.Click(view.loginButton!);
        Host.Step();

        var loading = LoginViewsScene.Top<QVAccountLoadingView>();
        Assert.Equal((LoginType.QQ, "open-2"), (loading.options!.loginType, loading.options.idValue));
        // The logout had cleared the current account, so the login click has to set it again
        // before the loading view runs its check.
        Assert.Equal("qv-2", QVAccountManager.currentAccountId);
    }

    [Fact]
    public void Typing_over_a_history_account_makes_the_field_a_new_number()
    {
        Remember("qv-1", "phone", Phone);
        QVAccountManager.Logout();
        var view = Open();
        Agree(view);
        Assert.Equal(0, view.accountIndex);

        // Typing breaks the link to the history entry, so the index goes from 0 to -1. The login
        // then treats the text as a new number, and the remembered account does not become
        // current.
        _scene.Type(view.phoneNumber!, "13900005678");
        _scene.Click(view.loginButton!);
        Host.Step();

        Assert.Equal(-1, view.accountIndex);
        Assert.Equal("13900005678", LoginViewsScene.Top<QVAccountLoginView>().inputMobile!.text);
        Assert.Null(QVAccountManager.current);
    }

    [Fact]
    public void The_close_button_closes_the_account_canvas()
    {
        // The close button is offered only when this setting is on.
        Restart(new InitializeConfig { isLoginCloseButton = true });
        var view = Open();

        _scene.Click(view.closeButton!);

        Assert.False(QVAccountCanvas.isActive);
    }

    [Fact]
    public void The_link_buttons_open_the_configured_agreement_and_privacy_pages()
    {
        Restart(new InitializeConfig { userAgreementUrl = "https://example.com/user_agreement.html", privacyPolicyUrl = "https://example.com/privacy_policy.html" });
        var view = Open();

        _scene.Click(view.button1!);
        _scene.Click(view.button2!);

        // The headless application uses a launcher that records addresses and opens no browser.
        // The list keeps the click order, agreement first and privacy second.
        var launched = ((RecordingUrlLauncher)Application.UrlLauncher).Launched;
        Assert.Equal([new Uri("https://example.com/user_agreement.html"), new Uri("https://example.com/privacy_policy.html")], launched);
    }

    /// <summary>
    /// Leaves nobody logged in and the history list open. With each login swapped to the front the
    /// order ends as 5, 1, 2, 3, 4, which puts the WeChat account at index 1, between phone
    /// accounts.
    /// </summary>
    private QVAccountView OpenWithFiveAccounts()
    {
        for (var i = 1; i <= 5; i++)
        {
            // The store swaps each login to the front: the first account ends second.
            if (i == 1)
                Remember("qv-1", "weixin", "open-1", "微信玩家");
            else
                Remember("qv-" + i, "phone", "1380000000" + i);
        }
        QVAccountManager.Logout();
        var view = Open();
        _scene.Click(view.moreButton!);
        return view;
    }

    /// <summary>
    /// Inactive rows are skipped, since the row objects stay in the list when they have nothing to
    /// show.
    /// </summary>
    private static List<string> RowTexts(QVAccountView view) =>
        view.samplerList.Where(r => r.SceneObject.ActiveSelf).Select(r => Child<Text>(r, "Text").text).ToList();

    [Fact]
    public void The_history_list_is_sized_by_every_account_and_fills_the_three_most_recent_rows()
    {
        var view = OpenWithFiveAccounts();

        Assert.True(Shown(view.scrollView) && Shown(view.hideMoreButton));
        // The height follows the number of accounts and not the number of filled rows: five
        // accounts give 600 and four give 500, so each adds 100 on top of a fixed 100.
        Assert.Equal(new Vector2(720, 600), view.scrollView!.rectTransform.sizeDelta);
        var history = QVAccountManager.accountList.histroyAccounts;
        // Only three rows are filled although five accounts exist, in the order of the history.
        Assert.Equal(history.Take(3).Select(a => a.displayName), RowTexts(view));
        for (var i = 0; i < 3; i++)
            Assert.Same(Resources.Load<Sprite>(Utils.GetIconImageName(history[i].loginType)), Child<Image>(view.samplerList[i], "Icon").sprite);

        _scene.Click(view.hideMoreButton!);
        Assert.False(Shown(view.scrollView) || Shown(view.hideMoreButton));
    }

    [Fact]
    public void Selecting_a_WeChat_row_shows_its_nickname_read_only_and_the_new_account_row_empties_the_field()
    {
        var view = OpenWithFiveAccounts();
        // The position is looked up and then pinned to 1, so a change in how the store orders
        // accounts fails here and not in the click below.
        var row = QVAccountManager.accountList.GetAccountIndexByQVID("qv-1");
        Assert.Equal(1, row);

        _scene.Click(Child<Button>(view.samplerList[row], "Button"));

        var field = view.phoneNumber!;
        Assert.Equal((row, LoginType.WeiXin, "微信玩家"), (view.accountIndex, view.currnetType, field.text));
        Assert.Equal((InputField.ContentType.Standard, 30, false), (field.contentType, field.characterLimit, field.interactable));
        Assert.Same(Resources.Load<Sprite>("Textures/weixin_2"), view.iconImage!.sprite);
        Assert.False(Shown(view.scrollView) || Shown(view.hideMoreButton));

        // Selecting a row closed the list, so it is opened again to reach the row for a new
        // account.
        _scene.Click(view.moreButton!);
        _scene.Click(Child<Button>(view.newTrans!, "Button"));

        Assert.Equal((-1, LoginType.Phone, ""), (view.accountIndex, view.currnetType, field.text));
        Assert.True(field.interactable);
        Assert.False(Shown(view.scrollView));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Deleting_a_row_asks_first_and_on_yes_rebuilds_the_open_list_and_resets_the_field(int answer, bool deleted)
    {
        var view = OpenWithFiveAccounts();
        // Selecting row 1 first gives the field an index and a text to lose, so a reset can be
        // told from a field that was empty all along.
        _scene.Click(Child<Button>(view.samplerList[1], "Button"));
        _scene.Click(view.moreButton!);
        var before = RowTexts(view);
        // The id is saved before the click because the positions shift once a row is deleted.
        var qvId = QVAccountManager.accountList.histroyAccounts[0].qvId;
        // The answer is queued before the click, ready for when the dialog appears. It is the
        // index of the button: 0 confirms and 1 cancels.
        LoginViewsScene.Dialogs.EnqueueAnswer(answer);

        _scene.Click(Child<Button>(view.samplerList[0], "DeleteButton"));
        Host.Step();

        var dialog = Assert.Single(LoginViewsScene.Dialogs.Shown);
        Assert.Equal(("删除确认", "你确定要删除吗？"), (dialog.Title, dialog.Message));
        Assert.Equal(["确定", "取消"], dialog.Buttons);
        // The list stays open after either answer.
        Assert.True(Shown(view.scrollView));
        Assert.Equal(deleted, QVAccountManager.accountList.GetAccountByQVID(qvId) is null);
        if (!deleted)
        {
            // Cancelling leaves the rows and the selected account as they were.
            Assert.Equal(before, RowTexts(view));
            Assert.Equal(1, view.accountIndex);
            return;
        }
        Assert.Equal(new Vector2(720, 500), view.scrollView!.rectTransform.sizeDelta);
        Assert.Equal(QVAccountManager.accountList.histroyAccounts.Take(3).Select(a => a.displayName), RowTexts(view));
        var field = view.phoneNumber!;
        // The field returns to an empty phone entry even though the deleted row 0 was not the
        // selected row 1. The old index would no longer be reliable, since positions change with
        // the deletion.
        Assert.Equal((-1, "", InputField.ContentType.IntegerNumber, 11, true), (view.accountIndex, field.text, field.contentType, field.characterLimit, field.interactable));
        Assert.Same(Resources.Load<Sprite>("Textures/phone_2"), view.iconImage!.sprite);
    }
}
