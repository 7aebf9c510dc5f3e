/*
 * Tests the form where a player enters an identity number and a name. The constructor logs in a
 * third-party account, and Submit then opens the reminder, clicks through to the form, types both
 * fields and presses the bind button. From there a test follows local refusal, or the
 * checkrealname request followed by qvbindrealname, using replies scripted on the scene's fake
 * server. QVAccountManager is static, so the shared collection, whose classes xUnit does not run
 * in parallel, keeps other engine tests from changing the account meanwhile.
 */
using QV.AccountSystem;

namespace Framework.Tests.account.views;

[Collection(EngineCollection.Name)]
public sealed class QVAntiRegisterViewTests : IDisposable
{
    /// <summary>
    /// The last digit is the check digit of the 18-digit identity number: the weighted sum of the
    /// first 17 digits is 154, and 154 mod 11 is 0, which maps to 1. The refused number in the
    /// theory differs in that digit alone.
    /// </summary>
    private const string IdNumber = "110101199003070011";
    private readonly LoginViewsScene _scene = new(new InitializeConfig { isShowAuthenticationReminder = true });

    public QVAntiRegisterViewTests()
    {
        // The qq type and open-1 value are the key by which the refusal test later looks the
        // account up in accountList.
        var answer = new AccountResponse { errcode = ResultCode.Success, result = { qvId = "qv-1", idType = "qq", idValue = "open-1", sign = "sig-1", realNameId = "" } };
        QVAccountManager.LoginThirdSuccess(answer, "", "小鱼");
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>Goes from the reminder to the form with a click, as the player does.</summary>
    private QVAntiRegisterView OpenForm()
    {
        QVAccountApi.OpenAntiReminderUI();
        // A frame runs after each opening, before Top is asked for the new view.
        _scene.Host.Step();
        _scene.Click(LoginViewsScene.Top<QVAntiReminderView>().btnLogin!);
        _scene.Host.Step();
        return LoginViewsScene.Top<QVAntiRegisterView>();
    }

    private QVAntiRegisterView Submit(string idNumber, string name)
    {
        var view = OpenForm();
        _scene.Type(view.inputCode!, idNumber);
        _scene.Type(view.inputName!, name);
        _scene.Click(view.bindButton!);
        return view;
    }

    [Theory]
    [InlineData("110101199003070012", "张三", "身份证号错误", "请输入正确的身份证号")]
    [InlineData(IdNumber, " ", "名字错误", "请输入正确的名字")]
    public void A_bad_identity_number_or_name_is_refused_before_asking_the_server(string idNumber, string name, string title, string message)
    {
        var view = Submit(idNumber, name);

        var dialog = Assert.Single(LoginViewsScene.Dialogs.Shown);
        Assert.Equal((title, message, "确定"), (dialog.Title, dialog.Message, dialog.Buttons[0]));
        Assert.False(view.isBusy);
        // Frames run before the check so that a request sent late would still be caught.
        _scene.Host.RunFrames(3);
        Assert.Empty(_scene.Server.Requests);
    }

    [Fact]
    public void A_checked_identity_is_bound_to_the_account_and_the_login_goes_on_locally()
    {
        _scene.Server.Reply("checkrealname", new CheckRealNameResponse { errcode = ResultCode.Success, result = { realNameId = "rn-7" } });
        // With getdata left unanswered, the login that follows the bind stays at the loading view,
        // which is asserted below.
        _scene.Server.Stall("getdata");
        var view = Submit(IdNumber, "张三");
        Assert.True(view.isBusy);

        // The two requests are the check and then the bind, which carries the rn-7 returned by the
        // check.
        _scene.AwaitRequests(2);

        Assert.Contains("张三", _scene.Server.Single("checkrealname").BodyText);
        Assert.Contains("\"realNameId\":\"rn-7\"", _scene.Server.Single("qvbindrealname").BodyText);
        Assert.Equal("rn-7", QVAccountManager.current!.realNameId);
        Assert.Equal(QVAccountLoadingView.LoadingType.LoadingWithLocalCheck, LoginViewsScene.Top<QVAccountLoadingView>().options!.loadingType);
        Assert.False(view.isBusy);
        Assert.Equal(["AuthenticationShow", "AuthenticationSuccess"], _scene.Steps);
        Assert.Empty(LoginViewsScene.Dialogs.Shown);
    }

    [Theory]
    [InlineData("checkrealname", "认证失败", "idcheckerror", true, "AntiRegisterView")]
    [InlineData("qvbindrealname", "认证绑定失败", "noqvid", false, "AccountView")]
    [InlineData("qvbindrealname", "认证绑定失败", "norealnameid", true, "AntiRegisterView")]
    public void A_refused_check_or_bind_hides_the_overlay_and_forgets_the_account_only_for_noqvid(string endpoint, string title, string errmsg, bool kept, string shown)
    {
        _scene.Server.Reply("checkrealname", new CheckRealNameResponse { errcode = ResultCode.Success, result = { realNameId = "rn-7" } });
        // In the checkrealname row this takes the place of the success reply just set for the same
        // endpoint; in the other rows the check passes and the bind fails.
        _scene.Server.ReplyError(endpoint, 5, errmsg);
        var view = Submit(IdNumber, "张三");

        // A refused check ends the flow before any bind is sent, so one request is awaited instead
        // of two.
        _scene.AwaitRequests(endpoint == "checkrealname" ? 1 : 2);

        var dialog = Assert.Single(LoginViewsScene.Dialogs.Shown);
        Assert.Equal((title, QVAccountApi.GetErrorStrings((ResultCode)5, errmsg)), (dialog.Title, dialog.Message));
        Assert.False(view.isBusy);
        Assert.Equal(kept, QVAccountManager.accountList.GetAccountByID(LoginType.QQ, "open-1") is not null);
        Assert.Equal([shown], AccountCanvasHost.ShownViews());
        Assert.Equal(["AuthenticationShow"], _scene.Steps);
    }
}
