namespace QV.AccountSystem;

/// <summary>
/// The platform switch of the provider logins: the hub and the chooser call it without knowing the platform, and
/// the platform's bridge answers through its result handlers. Provider numbers are the bridge's own: 1 WeChat,
/// 2 QQ, 3 Apple. A login in progress is the last stored handler pair of its provider. Main thread only.
/// </summary>
public static class ThirdLoginUtil
{
    /// <summary>The platform this build is made for; the desktop build stands in for Android.</summary>
    public const string BuildPlatform = "Android";

    public const int Wechat = 1;
    public const int QQ = 2;
    public const int Apple = 3;

    public static bool isUseWechat = true;
    public static bool isUseQQ = true;
    public static bool isInited;

    public static Action<ThirdUserInfo>? wechatLoginSucceedAction;
    public static Action<ThirdUserInfo>? qqLoginSucceedAction;
    public static Action<ThirdUserInfo>? appleLoginSucceedAction;
    public static Action<string>? wechatLoginFailedAction;
    public static Action<string>? qqLoginFailedAction;
    public static Action<string>? appleLoginFailedAction;

    private static string _platform = BuildPlatform;

    static ThirdLoginUtil() => Engine.AddResetHandler(ResetState);

    /// <summary>"Android" or "IOS", fixed by the build.</summary>
    public static string platform => _platform;

    /// <summary>Runs the other platform's paths (tests of the iOS bridge); a reset restores the build's platform.</summary>
    internal static void UsePlatform(string name) => _platform = name;

    /// <summary>Wires the platform's bridge to this switch's result handlers, once.</summary>
    public static void Init(InitializeConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (isInited)
            return;
        switch (platform)
        {
            case "IOS":
                _ = ThirdLoginUtilIOS.INSTANCE;
                ThirdLoginUtilIOS.wechatLoginSucceedAction = WechatLoginSucceed;
                ThirdLoginUtilIOS.wechatLoginFailedAction = WechatLoginFailed;
                ThirdLoginUtilIOS.qqLoginSucceedAction = QQLoginSucceed;
                ThirdLoginUtilIOS.qqLoginFailedAction = QQLoginFailed;
                ThirdLoginUtilIOS.appleLoginSucceedAction = AppleLoginSucceed;
                ThirdLoginUtilIOS.appleLoginFailedAction = AppleLoginFailed;
                ThirdLoginUtilIOS.WXAppId = config.WX_IOS_AppId;
                ThirdLoginUtilIOS.WXAppSecret = config.WX_IOS_AppSecret;
                break;
            case "Android":
                _ = ThirdLoginUtilAndroid.INSTANCE;
                ThirdLoginUtilAndroid.wechatLoginSucceedAction = WechatLoginSucceed;
                ThirdLoginUtilAndroid.wechatLoginFailedAction = WechatLoginFailed;
                ThirdLoginUtilAndroid.qqLoginSucceedAction = QQLoginSucceed;
                ThirdLoginUtilAndroid.qqLoginFailedAction = QQLoginFailed;
                ThirdLoginUtilAndroid.Init(isUseWechat, isUseQQ);
                break;
            default:
                return;
        }
        isInited = true;
    }

    /// <summary>
    /// Stores the provider's handler pair and asks the bridge to log in; a provider switched off or unknown to the
    /// platform returns at once without any callback.
    /// </summary>
    public static void Login(int provider, Action<ThirdUserInfo>? successCallback, Action<string>? failedCallback)
    {
        var ios = platform == "IOS";
        switch (provider)
        {
            case Apple when ios:
                appleLoginSucceedAction = successCallback;
                appleLoginFailedAction = failedCallback;
                break;
            case QQ when isUseQQ:
                qqLoginSucceedAction = successCallback;
                qqLoginFailedAction = failedCallback;
                break;
            case Wechat when isUseWechat:
                wechatLoginSucceedAction = successCallback;
                wechatLoginFailedAction = failedCallback;
                break;
            default:
                return;
        }
        if (ios)
            ThirdLoginUtilIOS.Login(provider);
        else if (platform == "Android")
            ThirdLoginUtilAndroid.Login(provider);
    }

    /// <summary>Shares an image to WeChat; without WeChat support it fails at once with "不支持微信分享".</summary>
    public static void WechatShare(string imgPath, Action<string>? successCallback, Action<string>? failedCallback)
    {
        if (!CheckWXSupport())
        {
            Guarded.Invoke(failedCallback, "不支持微信分享");
            return;
        }
        if (platform == "IOS")
        {
            _ = ThirdLoginUtilIOS.INSTANCE;
            ThirdLoginUtilIOS.WechatShare(imgPath, successCallback, failedCallback);
        }
        else if (platform == "Android")
        {
            _ = ThirdLoginUtilAndroid.INSTANCE;
            ThirdLoginUtilAndroid.WechatShare(imgPath, successCallback, failedCallback);
        }
    }

    public static bool CheckQQSupport() => platform != "IOS" || ThirdLoginUtilIOS.CheckQQSupport();

    public static bool CheckWXSupport() => platform != "IOS" || ThirdLoginUtilIOS.CheckWXSupport();

    public static void WechatLoginSucceed(string msg)
    {
        if (Succeed(msg, wechatLoginSucceedAction))
            QVAccountApi.RecordStep(RecordStepName.LoginStepWechat + "6");
    }

    public static void WechatLoginFailed(string msg) => Guarded.Invoke(wechatLoginFailedAction, msg);

    public static void QQLoginSucceed(string msg)
    {
        if (Succeed(msg, qqLoginSucceedAction))
            QVAccountApi.RecordStep(RecordStepName.LoginStepQQ + "1");
    }

    public static void QQLoginFailed(string msg) => Fail(msg, qqLoginFailedAction, RecordStepName.LoginStepQQ);

    public static void AppleLoginSucceed(string msg)
    {
        if (Succeed(msg, appleLoginSucceedAction))
            QVAccountApi.RecordStep(RecordStepName.LoginStepIos + "1");
    }

    public static void AppleLoginFailed(string msg) => Fail(msg, appleLoginFailedAction, RecordStepName.LoginStepIos);

    private static void Fail(string msg, Action<string>? handler, string stepPrefix)
    {
        Guarded.Invoke(handler, msg);
        QVAccountApi.RecordStep(stepPrefix + "-1");
    }

    // A message that is not a user record ends the login here: no handler, no step.
    private static bool Succeed(string msg, Action<ThirdUserInfo>? handler)
    {
        ThirdUserInfo user;
        try
        {
            user = JsonRecord.FromJson<ThirdUserInfo>(msg ?? "");
        }
        catch (FormatException e)
        {
            // The message is the player's identity: only the reason is logged.
            EngineLog.LogWarning("A provider login answer is not a user record: " + e.GetType().Name);
            return false;
        }
        Guarded.Invoke(handler, user);
        return true;
    }

    private static void ResetState()
    {
        _platform = BuildPlatform;
        isUseWechat = true;
        isUseQQ = true;
        isInited = false;
        wechatLoginSucceedAction = null;
        qqLoginSucceedAction = null;
        appleLoginSucceedAction = null;
        wechatLoginFailedAction = null;
        qqLoginFailedAction = null;
        appleLoginFailedAction = null;
    }
}
