namespace QV.AccountSystem;

/// <summary>
/// The login plug-in of the desktop build, where there is no WeChat or QQ: every login answers its provider's
/// failed message and every share the share's failed message, as the plug-in does, through send-message.
/// </summary>
public static class DesktopLoginPlugin
{
    private const string Target = "LoginUtil";

    public static void Install()
    {
        NativeBridge.Register(ThirdLoginUtilAndroid.PluginClass, "InitLogin", static _ => null);
        NativeBridge.Register(ThirdLoginUtilAndroid.PluginClass, "Login", static args =>
        {
            var method = args is [ThirdLoginUtil.QQ] ? "QQLoginFailed" : "WechatLoginFailed";
            NativeBridge.SendMessage(Target, method, "no login software on this platform");
            return null;
        });
        NativeBridge.Register(ThirdLoginUtilAndroid.PluginClass, "Share", static _ =>
        {
            NativeBridge.SendMessage(Target, "WechatShareFailed", "no WeChat on this platform");
            return null;
        });
    }
}
