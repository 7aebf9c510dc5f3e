namespace QV.AccountSystem;

/// <summary>
/// The hub's provider logins and WeChat sharing. A provider identity comes only from the platform's own bridges and
/// is trusted on its open id alone (the account server verifies it); an identity without an open id sends nothing.
/// </summary>
public static partial class QVAccountApi
{
    public static void WechatLoginStart() => ProviderLoginStart(ThirdLoginUtil.Wechat, LoginType.WeiXin);

    public static void QQLoginStart() => ProviderLoginStart(ThirdLoginUtil.QQ, LoginType.QQ);

    public static void AppleLoginStart() => ProviderLoginStart(ThirdLoginUtil.Apple, LoginType.Ios);

    /// <summary>TapTap login is not offered by this system; the chooser only records its step.</summary>
    public static void TaptapLoginStart()
    {
    }

    public static void WechatShare(string imgPath, Action<string>? successCallback, Action<string>? failedCallback) =>
        ThirdLoginUtil.WechatShare(imgPath, successCallback, failedCallback);

    private static void ProviderLoginStart(int provider, LoginType loginType)
    {
        var cfg = RequireConfig();
        ThirdLoginUtil.isUseQQ = cfg.isLoginQQ;
        ThirdLoginUtil.isUseWechat = cfg.isLoginWeixin;
        ThirdLoginUtil.Init(cfg);
        // A failure leaves the chooser as it is.
        ThirdLoginUtil.Login(provider, user => ProviderLoginSucceeded(user, loginType), static _ => { });
    }

    private static void ProviderLoginSucceeded(ThirdUserInfo user, LoginType loginType)
    {
        // The open id and nickname identify the player: the log gets their labels only.
        LogUtil.LogFormat("zeluserInfo.openid");
        LogUtil.LogFormat("userInfo.nickName");
        if (string.IsNullOrEmpty(user.openid))
        {
            LogUtil.LogFormat("provider login of {0} gave no open id; nothing is sent", loginType);
            return;
        }
        OpenLoadingUI(new QVAccountLoadingView.LoadingOptions
        {
            loadingType = QVAccountLoadingView.LoadingType.LoadingWithRemoteCheck,
            loginType = loginType,
            idValue = user.openid,
            code = "",
            displayName = user.nickname ?? "",
        });
    }
}
