namespace QV.AccountSystem;

/// <summary>
/// The account system's hub. Its login side (this file and its "Login" siblings) holds the active configuration and
/// limits, decides between the automatic login of the remembered account and the account chooser, re-logs history
/// accounts, reports progress steps and announces the finished login through <see cref="onAccountLogin"/>.
/// Main thread only.
/// </summary>
public static partial class QVAccountApi
{
    /// <summary>The active configuration (the caller's own object); none until the login flow is initialised.</summary>
    public static InitializeConfig? config;

    /// <summary>Receives step names; see <see cref="RecordStep"/>.</summary>
    public static Action<string>? stepRecordCallback;

    /// <summary>An anti-addiction notice was shown (true) or hidden (false).</summary>
    public static Action<bool>? onLimitUIVisibleChanged;

    private static AntiAddictionMetaConfigs.Limits? _limits;
    private static bool _isLoginSuccess;

    static QVAccountApi()
    {
        Engine.AddResetHandler(ResetLoginSide);
        // The canvas outlives resets and so does this subscription; the listeners themselves reset.
        QVAccountCanvas.onCanvasOpen += static () => Guarded.Invoke(onUIVisibleChanged, true);
        QVAccountCanvas.onCanvasClose += static () => Guarded.Invoke(onUIVisibleChanged, false);
    }

    /// <summary>Raised once per completed login with the account's id and signature.</summary>
    public static event Action<string, string>? onAccountLogin;

    /// <summary>The account canvas was shown (true) or closed (false).</summary>
    public static event Action<bool>? onUIVisibleChanged;

    /// <summary>The active anti-addiction limits, changed in place by remote configuration; null before initialisation.</summary>
    public static AntiAddictionMetaConfigs.Limits? limits => _limits;

    public static bool isLogin => QVAccountManager.isLogin;

    public static bool isUserLoginIn => _isLoginSuccess && QVAccountManager.isLogin;

    public static string? accountId => QVAccountManager.currentAccountId;

    public static QVAccount? GetCurrnetAccount() => QVAccountManager.current;

    public static void Logout() => QVAccountManager.Logout();

    public static void DeleteByQvId(string qvId) => QVAccountManager.DeleteByQvId(qvId);

    /// <summary>
    /// Makes <paramref name="cfg"/> itself the active configuration and sets up the server client with it. A server
    /// address that is neither https nor plain http to a loopback address is refused with an
    /// <see cref="ArgumentException"/> before anything changes.
    /// </summary>
    public static void Initialize(InitializeConfig cfg)
    {
        ArgumentNullException.ThrowIfNull(cfg);
        QVAccountNetwork.RequireSecureAddress(cfg.url);
        config = cfg;
        if (cfg.platform.Length == 0)
            cfg.platform = "Android";
        LogUtil.verbose = cfg.verbose;
        QVAccountNetwork.Setup(cfg.url, cfg.appId, cfg.appKey);
        _limits = cfg.limits ?? new AntiAddictionMetaConfigs.Limits();
        // The application key and the WeChat secret stay out of every log line.
        LogUtil.LogFormat("account system initialised: url {0}, app {1}, platform {2}", cfg.url, cfg.appId, cfg.platform);
    }

    /// <summary>
    /// Starts the login: <paramref name="successAction"/> becomes the only login listener, the terms count as agreed,
    /// and the remembered account logs in at once when the configuration allows it; else the chooser opens.
    /// </summary>
    public static void ShowLogin(Action<string, string>? successAction)
    {
        var cfg = RequireConfig();
        _isLoginSuccess = false;
        onAccountLogin = null;
        onAccountLogin += successAction;
        QVAccountManager.isAgreed = true;
        RecordStep(RecordStepName.AfterAgreeUserTerms);
        if (QVAccountManager.isLogin && cfg.isAutoLogin)
            OpenLoadingForCurrent(cfg);
        else
            OpenAccountUI();
    }

    /// <summary>Announces the finished login and drops the visibility listeners.</summary>
    public static void LoginSuccess()
    {
        var account = QVAccountManager.current;
        if (onAccountLogin is { } listeners)
            Guarded.Invoke(listeners, account?.qvId ?? "", account?.sign ?? "");
        onUIVisibleChanged = null;
        _isLoginSuccess = true;
    }

    /// <summary>Reopens the chooser while no login has completed.</summary>
    public static void ResumeLoginUI()
    {
        if (!_isLoginSuccess)
            OpenAccountUI();
    }

    /// <summary>
    /// Logs in the history account of that kind and id; a phone number not in the history goes to the phone login
    /// view with a code asked for at once, any other unknown account gets the "expired" dialog.
    /// </summary>
    public static void TryLogin(LoginType loginType, string phone)
    {
        var cfg = RequireConfig();
        var history = QVAccountManager.accountList;
        if (!history.CheckLogined(loginType, phone))
        {
            if (loginType == LoginType.Phone)
            {
                RecordStep(RecordStepName.LoginStepPhone + "1");
                PhoneLogin(phone, true, static _ => { });
            }
            else
            {
                NativeDialogs.Show("用户登录", "登录数据已逾期，请重新登录", "确定");
            }
            return;
        }
        QVAccountManager.UpdateCurrentAccount(history.GetAccountByID(loginType, phone)!);
        OpenLoadingForCurrent(cfg);
    }

    /// <summary>Opens the phone login view for the number; the view sends the code when asked. The view never calls <paramref name="callback"/>.</summary>
    public static void PhoneLogin(string phone, bool isNeedSend, Action<ResultCode>? callback) =>
        OpenPhoneLoginUI(new QVAccountLoginView.OpenOptions { phoneNum = phone ?? "", isNeedSend = isNeedSend });

    /// <summary>Makes <paramref name="listener"/> the only visibility listener.</summary>
    public static void SetLoginUIVisibleListener(Action<bool>? listener)
    {
        onUIVisibleChanged = null;
        onUIVisibleChanged += listener;
    }

    public static void SetLimitUIVisibleListener(Action<bool>? listener) => onLimitUIVisibleChanged = listener;

    public static void SetStepRecord(Action<string>? callback) => stepRecordCallback = callback;

    public static void RecordStep(string stepName) => Guarded.Invoke(stepRecordCallback, stepName);

    /// <summary>The player text for a failed server answer; the empty string when there is none.</summary>
    public static string GetErrorStrings(ResultCode errorCode, string? errorMsg)
    {
        if (errorCode == ResultCode.Exception)
            return "服务器数据异常";
        return errorMsg switch
        {
            "notype" => "暂时不支持当前的登录方式",
            "codeerror" => "验证码已失效，请重新获取",
            "checkerror" or "idcheckerror" or "iderror" => "身份信息认证失败",
            "noqvid" or "nouser" => "当前的登录帐号已失效，请重新登录",
            "norealnameid" => "身份认证信息异常",
            "alisenderror" => "获取验证码失败，请稍后再试",
            _ => "",
        };
    }

    internal static InitializeConfig RequireConfig() =>
        config ?? throw new InvalidOperationException("The account system is not initialised: call QVAccountApi.Initialize first.");

    private static void OpenLoadingForCurrent(InitializeConfig cfg)
    {
        if (cfg.isCheckAccountNetwork)
            OpenLoadingUIByRecheck();
        else
            OpenLoadingUIByLocalCheck();
    }

    private static void ResetLoginSide()
    {
        config = null;
        _limits = null;
        _isLoginSuccess = false;
        onAccountLogin = null;
        onUIVisibleChanged = null;
        onLimitUIVisibleChanged = null;
        stepRecordCallback = null;
        _accountLoginConfirmers.Clear();
        ResetAntiAddictionSide();
    }
}
