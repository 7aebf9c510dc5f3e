using System.Collections;
using System.Numerics;
using GameEngine.UI;

namespace QV.AccountSystem;

/// <summary>
/// The loading view, "LoadingView": a spinner while the account is checked with the server, then the real-name
/// check and the fetch of user data and limits, ending in the welcome view or the real-name views.
/// </summary>
public sealed class QVAccountLoadingView : View
{
    private const float SpinDegreesPerSecond = 0.3f * 360f;
    private const float SuccessDelaySeconds = 1.5f;

    [Serialized] private Text? _displayName = null;
    [Serialized] private Button? _btnChangeAccount = null;
    [Serialized] private RectTransform? _circle = null;

    private LoadingOptions? _options;

    /// <summary>What the view was last opened with; null before its first opening.</summary>
    public LoadingOptions? options => _options;

    public Text? displayName => _displayName;

    public Button? btnChangeAccount => _btnChangeAccount;

    public RectTransform? circle => _circle;

    protected override void Start()
    {
        if (_btnChangeAccount is null)
            return;
        _btnChangeAccount.onClick.AddListener(OnChangeAccount);
        _btnChangeAccount.SceneObject.SetActive(!QVAccountApi.RequireConfig().isCheckTaptapTestQualification);
    }

    protected override void Update() => Spin(_circle);

    /// <summary>Turns a spinner about its z axis at the loading views' pace of scaled time.</summary>
    internal static void Spin(RectTransform? circle)
    {
        if (circle is not null)
            circle.Rotate(new Vector3(0, 0, SpinDegreesPerSecond * Time.deltaTime));
    }

    /// <summary>Called right after the view was pushed: shows the name, then checks with the server or trusts the account.</summary>
    public void InitializeOnOpen(LoadingOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options = options;
        if (_displayName is not null)
            _displayName.text = PhoneNameMask.ForDisplay(options.loginType, options.displayName);
        if (options.loadingType == LoadingType.LoadingWithRemoteCheck)
            CheckWithServer(options);
        else
            StartRoutine(SuccessRoutine());
    }

    private static void OnChangeAccount()
    {
        QVAccountApi.OpenAccountUI();
        QVAccountApi.RecordStep("SwitchAccount");
    }

    private void CheckWithServer(LoadingOptions options)
    {
        if (options.loginType == LoginType.Phone)
            QVAccountManager.LoginPhone(options.idValue, options.code, answer => OnLoginAnswer(options, answer));
        else
            QVAccountManager.LoginThird(options.idValue, options.code, ThirdTypeName(options.loginType), answer => OnLoginAnswer(options, answer));
    }

    private void OnLoginAnswer(LoadingOptions options, AccountResponse answer)
    {
        var provider = ProviderStepName(options.loginType);
        if (answer.errcode == ResultCode.Success)
        {
            if (options.loginType == LoginType.Phone)
            {
                QVAccountManager.LoginPhoneSuccess(answer, options.code);
                QVAccountApi.RecordStep("LoginStepPhone_100");
                StartSuccessRoutine();
            }
            else
            {
                QVAccountManager.LoginThirdSuccess(answer, options.code, options.displayName);
                StartSuccessRoutine();
                if (provider is not null)
                    QVAccountApi.RecordStep(provider + "100");
            }
            return;
        }
        NativeDialogs.Show("登录错误", string.Format(System.Globalization.CultureInfo.InvariantCulture, "登录失败，{0}。",
            QVAccountApi.GetErrorStrings(answer.errcode, answer.errmsg)), "返回");
        if (options.loginType == LoginType.Phone)
        {
            QVAccountApi.RecordStep("LoginStepPhone_-100");
            QVAccountApi.PhoneLogin(options.idValue, false, static _ => { });
        }
        else
        {
            if (provider is not null)
                QVAccountApi.RecordStep(provider + "-100");
            QVAccountApi.OpenAccountUI();
        }
    }

    private void StartSuccessRoutine()
    {
        // The answer may come after the player left the view; the flow goes on from wherever it is shown.
        if (IsActiveAndEnabled)
            StartRoutine(SuccessRoutine());
    }

    private IEnumerator SuccessRoutine()
    {
        yield return new WaitForSeconds(SuccessDelaySeconds);
        RealNameCheck();
    }

    private static void RealNameCheck()
    {
        QVAccountApi.RecordStep("AccountSuccess");
        if (QVAccountManager.isRealNameUser)
            FetchUserData();
        else
            QVAccountApi.OpenAntiReminderUI();
    }

    private static void FetchUserData()
    {
        var account = QVAccountManager.current!;
        var userType = account.userType;
        EngineLog.Log("zel userType:" + userType);
        if (QVAccountApi.RequireConfig().adultJumpCheck && userType == UserType.Adult)
        {
            EngineLog.Log("zel userTypeUserType.Adult");
            FinishOrRegister(account);
            return;
        }
        QVAccountNetwork.GetUserData(account.qvId, answer => OnUserData(account, answer));
    }

    private static void OnUserData(QVAccount account, GetUserDataResponse answer)
    {
        if (answer.errcode != ResultCode.Success)
        {
            NativeDialogs.Show("用户数据获取失败", QVAccountApi.GetErrorStrings(answer.errcode, answer.errmsg), "确定",
                closed: _ => OnUserDataFailureConfirmed(account, answer.errmsg));
            return;
        }
        account.UpdateExtraData(answer.result);
        ApplyRemoteLimits(answer.msg);
        FinishOrRegister(account);
    }

    private static void ApplyRemoteLimits(string? msg)
    {
        RemoteLimitConfig remote;
        try
        {
            remote = JsonRecord.FromJson<RemoteLimitConfig>(msg ?? "");
        }
        catch (FormatException e)
        {
            // The account itself is fine; the limits already in force stay.
            EngineLog.LogError("the user data's limit configuration is not readable: " + e.Message);
            return;
        }
        HolidayCache.Update(remote.holidays, remote.unholidays);
        QVAccountApi.UpdateLimitConfig(remote);
    }

    private static void OnUserDataFailureConfirmed(QVAccount account, string? errmsg)
    {
        if (account.loginType == LoginType.Phone)
        {
            QVAccountApi.PhoneLogin(account.idValue, false, static _ => { });
        }
        else
        {
            // Only an account the server no longer knows is forgotten; a moment offline keeps it remembered.
            if (errmsg is "noqvid" or "nouser")
                QVAccountManager.DeleteByQvId(account.qvId);
            QVAccountApi.OpenAccountUI();
        }
        QVAccountApi.RequireConfig().isCheckAccountNetwork = true;
    }

    private static void FinishOrRegister(QVAccount account)
    {
        if (string.IsNullOrEmpty(account.realNameId))
        {
            QVAccountApi.OpenAntiReminderUI();
            return;
        }
        QVAccountApi.OpenSuccessUI();
        QVAccountApi.LoginSuccess();
        QVAccountApi.RecordStep("LoginEnd");
    }

    private static string ThirdTypeName(LoginType type) => type switch
    {
        LoginType.WeiXin => "weixin",
        LoginType.QQ => "qq",
        LoginType.Ios => "ios",
        LoginType.Taptap => "taptap",
        _ => "",
    };

    private static string? ProviderStepName(LoginType type) => type switch
    {
        LoginType.WeiXin => "LoginStepWechat_",
        LoginType.QQ => "LoginStepQQ_",
        LoginType.Ios => "LoginStepIos_",
        LoginType.Taptap => "LoginStepTaptap_",
        _ => null,
    };

    /// <summary>Whether the loading view logs in on the server or trusts the remembered account.</summary>
    public enum LoadingType
    {
        LoadingWithLocalCheck = 0,
        LoadingWithRemoteCheck = 1,
    }

    /// <summary>The login the loading view performs. The code is a login secret: it is never logged or shown.</summary>
    public sealed class LoadingOptions
    {
        public LoadingType loadingType;
        public LoginType loginType;
        public string idValue = "";
        public string code = "";
        public string displayName = "";
    }
}
