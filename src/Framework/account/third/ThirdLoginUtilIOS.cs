namespace QV.AccountSystem;

/// <summary>
/// The bridge to the iOS login software: its outbound calls lie outside this system and do nothing here; its
/// answers arrive as messages to the object "LoginUtil" and are forwarded to the handler of their kind when one is
/// set. A WeChat authorisation code becomes an identity through the provider's OAuth web API (the other half of
/// this class), and a Sign in with Apple result through <see cref="AppleOnLogin"/>.
/// </summary>
public sealed partial class ThirdLoginUtilIOS : Behaviour
{
    private static readonly SceneSingleton<ThirdLoginUtilIOS> Singleton = new("LoginUtil", SceneSingletonOptions.KeepAcrossSceneLoads);

    public static Action<string>? wechatLoginSucceedAction;
    public static Action<string>? wechatLoginFailedAction;
    public static Action<string>? qqLoginSucceedAction;
    public static Action<string>? qqLoginFailedAction;
    public static Action<string>? appleLoginFailedAction;
    public static Action<string>? appleLoginSucceedAction;
    public static Action<string>? wechatShareSucceedAction;
    public static Action<string>? wechatShareFailedAction;

    public static string WXAppId = "";

    /// <summary>The WeChat application secret from the run-time configuration: held in memory only, never stored, logged or shown.</summary>
    public static string WXAppSecret = "";

    private static bool _qqInstalled;
    private static bool _wechatInstalled;

    static ThirdLoginUtilIOS() => Engine.AddResetHandler(ResetState);

    public static ThirdLoginUtilIOS INSTANCE => Singleton.Instance;

    public static void Init(bool isUseWechat, bool isUseQQ)
    {
    }

    public static void Login(int provider)
    {
    }

    /// <summary>Whether the QQ software is installed; only the iOS software can tell, so never here unless a test stands in.</summary>
    public static bool CheckQQSupport() => _qqInstalled;

    /// <summary>Whether the WeChat software is installed; as <see cref="CheckQQSupport"/>.</summary>
    public static bool CheckWXSupport() => _wechatInstalled;

    /// <summary>Stands in for the iOS software's answer on installed apps (tests of the iOS paths); a reset forgets it.</summary>
    internal static void UseInstalledApps(bool qq, bool wechat)
    {
        _qqInstalled = qq;
        _wechatInstalled = wechat;
    }

    public static void WechatShare(string imgPath, Action<string>? successCallback, Action<string>? failedCallback)
    {
        wechatShareSucceedAction = successCallback;
        wechatShareFailedAction = failedCallback;
    }

    public void WechatLoginFailed(string msg) => Guarded.Invoke(wechatLoginFailedAction, msg, this);

    public void QQLoginEnd(string msg) => Guarded.Invoke(qqLoginSucceedAction, msg, this);

    public void QQLoginFailed(string msg) => Guarded.Invoke(qqLoginFailedAction, msg, this);

    public void WechatShareEnd(string msg) => Guarded.Invoke(wechatShareSucceedAction, msg, this);

    public void WechatShareFailed(string msg) => Guarded.Invoke(wechatShareFailedAction, msg, this);

    /// <summary>The completion of a Sign in with Apple login: the user becomes a provider identity, or the error a failure.</summary>
    public static void AppleOnLogin(CallbackArgs args)
    {
        if (!string.IsNullOrEmpty(args.error))
        {
            LogUtil.LogFormat("Errors occurred: {0}", args.error);
            Guarded.Invoke(appleLoginFailedAction, args.error);
            return;
        }
        var userId = args.userInfo.userId ?? "";
        var displayName = args.userInfo.displayName ?? "";
        var user = new ThirdUserInfo
        {
            openid = userId,
            headimgurl = "",
            nickname = displayName.Length > 0 ? displayName : userId[..Math.Min(5, userId.Length)] + "***",
        };
        Guarded.Invoke(appleLoginSucceedAction, JsonRecord.ToJson(user));
    }

    protected override void OnDestroy() => Singleton.Release(this);

    private static void ResetState()
    {
        _qqInstalled = false;
        _wechatInstalled = false;
        wechatLoginSucceedAction = null;
        wechatLoginFailedAction = null;
        qqLoginSucceedAction = null;
        qqLoginFailedAction = null;
        appleLoginFailedAction = null;
        appleLoginSucceedAction = null;
        wechatShareSucceedAction = null;
        wechatShareFailedAction = null;
        WXAppId = "";
        WXAppSecret = "";
        ResetOAuth();
    }
}
