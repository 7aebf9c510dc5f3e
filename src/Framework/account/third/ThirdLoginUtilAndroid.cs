namespace QV.AccountSystem;

/// <summary>
/// The bridge to the maker's Android login plug-in: calls its static "InitLogin", "Login" and "Share", and receives
/// its answers as messages to the object "LoginUtil", each handed to the handler of its provider when one is set.
/// </summary>
public sealed class ThirdLoginUtilAndroid : Behaviour
{
    public const string PluginClass = "com.quorvane.util.login.LoginUtil";

    private static readonly SceneSingleton<ThirdLoginUtilAndroid> Singleton = new("LoginUtil", SceneSingletonOptions.KeepAcrossSceneLoads);

    public static Action<string>? wechatLoginSucceedAction;
    public static Action<string>? wechatLoginFailedAction;
    public static Action<string>? qqLoginSucceedAction;
    public static Action<string>? qqLoginFailedAction;
    public static Action<string>? wechatShareSucceedAction;
    public static Action<string>? wechatShareFailedAction;

    private static string? _iapClass;

    static ThirdLoginUtilAndroid() => Engine.AddResetHandler(ResetState);

    public static ThirdLoginUtilAndroid INSTANCE => Singleton.Instance;

    /// <summary>The plug-in's class, made on first use; a build without the plug-in gets the desktop stand-in.</summary>
    public static string iapClass
    {
        get
        {
            if (_iapClass is null)
            {
                if (!NativeBridge.IsRegistered(PluginClass, "Login"))
                    DesktopLoginPlugin.Install();
                _iapClass = PluginClass;
            }
            return _iapClass;
        }
    }

    public static void Init(bool isUseWechat, bool isUseQQ) => NativeBridge.CallStatic(iapClass, "InitLogin", isUseWechat, isUseQQ);

    public static void Login(int provider) => NativeBridge.CallStatic(iapClass, "Login", provider);

    /// <summary>Asks the plug-in to share the image; the share handlers stay set after its answer.</summary>
    public static void WechatShare(string imgPath, Action<string>? successCallback, Action<string>? failedCallback)
    {
        NativeBridge.CallStatic(iapClass, "Share", imgPath);
        wechatShareSucceedAction = successCallback;
        wechatShareFailedAction = failedCallback;
    }

    public void WechatLoginEnd(string msg) => Guarded.Invoke(wechatLoginSucceedAction, msg, this);

    public void WechatLoginFailed(string msg) => Guarded.Invoke(wechatLoginFailedAction, msg, this);

    public void QQLoginEnd(string msg) => Guarded.Invoke(qqLoginSucceedAction, msg, this);

    public void QQLoginFailed(string msg) => Guarded.Invoke(qqLoginFailedAction, msg, this);

    public void WechatShareEnd(string msg) => Guarded.Invoke(wechatShareSucceedAction, msg, this);

    public void WechatShareFailed(string msg) => Guarded.Invoke(wechatShareFailedAction, msg, this);

    protected override void OnDestroy() => Singleton.Release(this);

    private static void ResetState()
    {
        _iapClass = null;
        wechatLoginSucceedAction = null;
        wechatLoginFailedAction = null;
        qqLoginSucceedAction = null;
        qqLoginFailedAction = null;
        wechatShareSucceedAction = null;
        wechatShareFailedAction = null;
    }
}
