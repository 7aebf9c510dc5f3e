/*
 * Checks the phone login view: requesting a code, the cooldown that follows, the rule that enables
 * the login button, and the ways out of the view. Tests open it through QVAccountApi.PhoneLogin,
 * whose flag decides whether a code is requested at once, and then type and click through the
 * scene. The cooldown's end is stored in real time while the label counts down in scaled time, so
 * the tests set the real clock and run frames separately.
 */
using QV.AccountSystem;

namespace Framework.Tests.account.views;

[Collection(EngineCollection.Name)]
public sealed class QVAccountLoginViewTests : IDisposable
{
    private const string Phone = "13800000000";
    private readonly LoginViewsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The frame is run before the view is returned, so tests read it after its first update.
    /// </summary>
    private QVAccountLoginView Open(string phone, bool isNeedSend)
    {
        QVAccountApi.PhoneLogin(phone, isNeedSend, null);
        _scene.Host.Step();
        return LoginViewsScene.Top<QVAccountLoginView>();
    }

    [Fact]
    public void A_code_request_starts_a_sixty_second_cooldown_in_real_time_counted_down_in_scaled_seconds()
    {
        _scene.SetRealTime(100.0);
        var view = Open(Phone, isNeedSend: true);

        // The cooldown lasts 60 seconds from real time 100, hence 160.
        Assert.Equal(160.0f, view.requestCodeCDEndTime);
        Assert.Equal(("账号登录", "通过手机号，登录澜汐游戏通行证", "立即登录"), (view.title!.text, view.message!.text, view.btnLoginLabel!.text));
        Assert.Equal(Phone, view.inputMobile!.text);
        Assert.Equal("60秒后重新获取", view.labelGetCode!.text);
        Assert.False(view.btnGetCode!.interactable);
        _scene.AwaitRequests(1);
        Assert.Contains(Phone, _scene.Server.Single("smscode").BodyText);
        // Sixty-one frames are just over one second, enough for the label to drop from 60 to 59.
        _scene.Host.RunFrames(61);
        Assert.Equal("59秒后重新获取", view.labelGetCode.text);

        // Frames do not count down a hidden view, so showing it again works out the rest from the
        // real clock: 160 - 137.4 = 22.6, displayed as 22. The end time itself must not move.
        view.SceneObject.SetActive(false);
        _scene.SetRealTime(137.4);
        view.SceneObject.SetActive(true);
        Assert.Equal("22秒后重新获取", view.labelGetCode.text);
        Assert.Equal(160.0f, view.requestCodeCDEndTime, 0.01f);

        // 23 × 60 + 5 = 1385 frames, a little over 23 seconds, which outlasts the remaining 22.6.
        _scene.Host.RunFrames(23 * 60 + 5);
        Assert.Equal("获取验证码", view.labelGetCode.text);
        Assert.True(view.btnGetCode.interactable);
        Assert.Equal(["LoginStepPhone_2"], _scene.Steps);
    }

    [Fact]
    public void Asking_for_a_code_during_the_cooldown_or_with_a_bad_number_sends_nothing()
    {
        _scene.SetRealTime(100.0);
        var view = Open(Phone, isNeedSend: true);
        _scene.AwaitRequests(1);
        _scene.Host.RunFrames(30);

        // Opening the view again with the send flag set reuses the same view and respects the
        // running cooldown.
        QVAccountApi.PhoneLogin(Phone, true, null);
        _scene.Host.RunFrames(3);
        Assert.Same(view, LoginViewsScene.Top<QVAccountLoginView>());
        _scene.Click(view.btnGetCode!);
        _scene.Host.RunFrames(3);
        // Settling gives a stray request the time to reach the server, so the count of one below
        // means something.
        _scene.Host.Settle();

        Assert.Single(_scene.Server.Requests);

        // With the cooldown ended by hand, the ten-digit number is the only reason left for
        // sending nothing.
        view.EnableGetCode();
        _scene.Type(view.inputMobile!, "1380000000");
        _scene.Click(view.btnGetCode!);
        _scene.Host.RunFrames(3);
        _scene.Host.Settle();
        Assert.Single(_scene.Server.Requests);
        Assert.Equal("获取验证码", view.labelGetCode!.text);
    }

    [Fact]
    public void A_failed_code_request_ends_the_cooldown_and_shows_the_error_dialog()
    {
        _scene.Server.ReplyError("smscode", 7, "alisenderror");
        _scene.SetRealTime(100.0);
        var view = Open("", isNeedSend: false);
        _scene.Type(view.inputMobile!, Phone);

        _scene.Click(view.btnGetCode!);
        // The cooldown starts with the click and not with the answer; the failed answer then has
        // to lift it.
        Assert.False(view.btnGetCode!.interactable);
        _scene.AwaitRequests(1);

        Assert.True(view.btnGetCode.interactable);
        Assert.Equal("获取验证码", view.labelGetCode!.text);
        // A failure does not reset the end time, so this field alone does not tell whether the
        // button is blocked. The click came shortly after real time 100, which puts the end just
        // past 160.
        Assert.True(view.requestCodeCDEndTime > 160f);
        var dialog = Assert.Single(LoginViewsScene.Dialogs.Shown);
        Assert.Equal(("获取验证码失败", "获取验证码失败，请稍后再试"), (dialog.Title, dialog.Message));
        Assert.Equal(["确定"], dialog.Buttons);
        Assert.Equal(["LoginStepPhone_2", "LoginStepPhone_-2"], _scene.Steps);
        Assert.Contains(_scene.Log.Errors, m => m.StartsWith("get verify code failed :", StringComparison.Ordinal) && m.EndsWith(",alisenderror", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each rejected row breaks one rule: a letter in the code, a ten-digit number, a five-digit
    /// code. The accepted code starts with zero, so it has to be treated as text.
    /// </summary>
    [Theory]
    [InlineData("13800000000", "012345", true)]
    [InlineData("13800000000", "01234a", false)]
    [InlineData("1380000000", "012345", false)]
    [InlineData("13800000000", "12345", false)]
    public void The_login_button_needs_an_eleven_character_number_and_a_six_digit_code(string phone, string code, bool enabled)
    {
        var view = Open("", isNeedSend: false);
        Assert.False(view.btnLogin!.interactable);

        _scene.Type(view.inputMobile!, phone);
        _scene.Type(view.inputCode!, code);

        Assert.Equal(enabled, view.btnLogin.interactable);
    }

    [Fact]
    public void Login_pushes_the_loading_view_with_a_server_check_and_close_returns_to_the_chooser()
    {
        // The server holds its answer back, so the loading view stays on top long enough to read
        // its options.
        _scene.Server.Stall("qvaccount");
        var view = Open(Phone, isNeedSend: false);
        _scene.Type(view.inputCode!, "012345");

        _scene.Click(view.btnLogin!);

        var loading = LoginViewsScene.Top<QVAccountLoadingView>();
        var options = loading.options!;
        Assert.Equal((QVAccountLoadingView.LoadingType.LoadingWithRemoteCheck, LoginType.Phone, Phone, Phone, "012345"),
            (options.loadingType, options.loginType, options.idValue, options.displayName, options.code));

        // The login view is opened once more to reach its close button. The flag is false, so no
        // code is requested and no step for it appears between the two expected ones.
        QVAccountApi.PhoneLogin(Phone, false, null);
        _scene.Host.Step();
        _scene.Click(LoginViewsScene.Top<QVAccountLoginView>().btnClose!);
        Assert.IsType<QVAccountView>(QVAccountCanvas.GetInstance().currentView);
        Assert.Equal(["LoginStepPhone_3", "LoginStepPhone_-1"], _scene.Steps);
    }
}
