/*
 * Plays a whole phone login with pointer and keyboard input: code request, login, real-name
 * registration, user data and the welcome view. The server's answers are scripted up front, and
 * the test alternates between input, waiting for a total number of requests and running frames
 * until the next view is on top. Steps and the login event share one list, so their relative order
 * is checked too.
 */
using System.Globalization;
using QV.AccountSystem;

namespace Framework.Tests.account.views;

[Collection(EngineCollection.Name)]
public sealed class PhoneLoginPathTests : IDisposable
{
    private const string Phone = "13800001234";
    private readonly LoginViewsScene _scene = new();

    public PhoneLoginPathTests() => QVAccountApi.onAccountLogin += OnLogin;

    public void Dispose()
    {
        // The event is static, so a handler left behind would go on receiving logins from later
        // tests.
        QVAccountApi.onAccountLogin -= OnLogin;
        _scene.Dispose();
    }

    private void OnLogin(string qvId, string sign) => _scene.Steps.Add("onAccountLogin " + qvId + " " + sign);

    [Fact]
    public void A_new_phone_player_goes_from_the_code_through_registration_and_user_data_to_the_welcome_line()
    {
        // Fifteen years before the current clock keeps the player a minor whenever the test runs;
        // a fixed date would age out.
        var teenBirth = SystemClock.Current.Now.AddYears(-15).ToString("yyyyMMdd", CultureInfo.InvariantCulture);
        // The empty realNameId is what leads to the registration view after the login.
        _scene.Server.Reply("qvaccount", new AccountResponse { errcode = ResultCode.Success, result = { qvId = "qv-5", idType = "phone", idValue = Phone, sign = "sig-5", realNameId = "" } });
        _scene.Server.Reply("checkrealname", new CheckRealNameResponse { errcode = ResultCode.Success, result = { realNameId = "rn-5" } });
        _scene.Server.Reply("getdata", new GetUserDataResponse { errcode = ResultCode.Success, result = { qvId = "qv-5", realNameId = "rn-5", birth = teenBirth }, msg = "{}" });

        QVAccountApi.PhoneLogin("", false, null);
        _scene.Host.Step();
        var login = LoginViewsScene.Top<QVAccountLoginView>();
        _scene.Type(login.inputMobile!, Phone);
        _scene.Click(login.btnGetCode!);
        // The counts are running totals: 1 for smscode, 2 with qvaccount, 4 with checkrealname and
        // qvbindrealname, and 5 with getdata.
        _scene.AwaitRequests(1);
        _scene.Type(login.inputCode!, "024680");
        _scene.Click(login.btnLogin!);
        _scene.AwaitRequests(2);
        _scene.Host.RunFrames(95);

        var register = LoginViewsScene.Top<QVAntiRegisterView>();
        _scene.Type(register.inputCode!, "110101199003070011");
        _scene.Type(register.inputName!, "张三");
        _scene.Click(register.bindButton!);
        _scene.AwaitRequests(4);
        _scene.Host.RunFrames(95);
        _scene.AwaitRequests(5);

        var welcome = LoginViewsScene.Top<QVSuccessView>();
        Assert.Equal("138****1234，欢迎您进入游戏！", welcome.displayName!.text);
        // AccountSuccess appears twice, after the login and again after the registration, while
        // onAccountLogin fires once and only after both.
        Assert.Equal(
            ["LoginStepPhone_2", "LoginStepPhone_3", "LoginStepPhone_100", "AccountSuccess", "AuthenticationShow",
             "AuthenticationSuccess", "AccountSuccess", "onAccountLogin qv-5 sig-5", "LoginEnd"],
            _scene.Steps);
        Assert.Equal("rn-5", QVAccountManager.current!.realNameId);
        Assert.True(QVAccountApi.isUserLoginIn);

        // The welcome view must still be up after 55 frames and gone after 65, which brackets its
        // closing time without fixing the exact frame.
        _scene.Host.RunFrames(55);
        Assert.True(QVAccountCanvas.isActive);
        _scene.Host.RunFrames(10);
        Assert.False(QVAccountCanvas.isActive);
        Assert.Equal(["smscode", "qvaccount", "checkrealname", "qvbindrealname", "getdata"], _scene.Server.Requests.Select(r => r.Endpoint));
    }
}
