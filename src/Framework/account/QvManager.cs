namespace QV.AccountSystem;

/// <summary>
/// The updatable code's facade of the account system: configuration, login, the player's data, account removal,
/// listeners, WeChat sharing and the anti-addiction checks, each forwarded to <see cref="QVAccountApi"/>. Call an
/// <c>Initialize</c> form first, then <see cref="Login"/>. Used through its static operations only.
/// </summary>
public sealed class QvManager : Behaviour
{
    /// <summary>Initialises with a fresh configuration from these settings, verbose logging on.</summary>
    public static void Initialize(string url, string appId, string appkey, string gameName, bool isLoginQQ, bool isLoginWeixin,
        bool isLoginCloseButton, bool isCheckAccountNetwork, bool isAutoLogin, string WX_IOS_AppId, string WX_IOS_AppSecret) =>
        QVAccountApi.Initialize(new InitializeConfig
        {
            url = url,
            appId = appId,
            appKey = appkey,
            gameName = gameName,
            isLoginQQ = isLoginQQ,
            isLoginWeixin = isLoginWeixin,
            isLoginCloseButton = isLoginCloseButton,
            // Honoured: a caller that asks for the server re-check of the remembered account gets it.
            isCheckAccountNetwork = isCheckAccountNetwork,
            isAutoLogin = isAutoLogin,
            WX_IOS_AppId = WX_IOS_AppId ?? "",
            WX_IOS_AppSecret = WX_IOS_AppSecret ?? "",
            verbose = true,
        });

    /// <summary>"本游戏", QQ and WeChat offered, no close button, automatic login with the local check.</summary>
    public static void Initialize(string url, string appId, string appkey) =>
        Initialize(url, appId, appkey, "本游戏", true, true, false, false, true, "", "");

    /// <summary>Initialises with the caller's configuration as given.</summary>
    public static void Initialize(InitializeConfig cfg) => QVAccountApi.Initialize(cfg);

    /// <summary>Starts the login; <paramref name="successAction"/> receives the account id and its signature.</summary>
    public static void Login(Action<string, string>? successAction) => QVAccountApi.ShowLogin(successAction);

    /// <summary>A snapshot of the current account; its defaults when none is logged in.</summary>
    public static QVUserData GetUserInfo()
    {
        var data = new QVUserData();
        if (QVAccountManager.current is not { } account)
            return data;
        data.qvId = account.qvId;
        data.idType = account.idType;
        data.idValue = account.idValue;
        data.sign = account.sign;
        data.displayName = account.displayName;
        data.realNameId = account.realNameId;
        data.isRealNameUser = QVAccountManager.isRealNameUser;
        return data;
    }

    /// <summary>Forgets the account on this device: no longer current, out of the history, its code deleted.</summary>
    public static void ResetAccount(string qvId) => QVAccountManager.DeleteByQvId(qvId);

    /// <summary>Makes <paramref name="listener"/> the only listener of the account UI's visibility.</summary>
    public static void SetLoginUIVisibleListener(Action<bool>? listener) => QVAccountApi.SetLoginUIVisibleListener(listener);

    /// <summary>Reopens the chooser while no login has completed.</summary>
    public static void ResumeLoginUI() => QVAccountApi.ResumeLoginUI();

    public static void SetLimitUIVisibleListener(Action<bool>? listener) => QVAccountApi.SetLimitUIVisibleListener(listener);

    public static void SetStepRecord(Action<string>? listener) => QVAccountApi.SetStepRecord(listener);

    public static void WechatShare(string imgPath, Action<string>? successCallback, Action<string>? failedCallback) =>
        QVAccountApi.WechatShare(imgPath, successCallback, failedCallback);

    public static PayLimitResult CheckPayLimit(int payAmount) => QVAccountApi.CheckPayLimit(payAmount);

    public static void CheckPayLimitWithDialog(int payAmount, Action<bool>? callback) => QVAccountApi.CheckPayLimitWithDialog(payAmount, callback);

    public static void PaySuccess(int payAmount) => QVAccountApi.PaySuccess(payAmount);

    public static TimeLimitResult CheckTimeLimit() => QVAccountApi.CheckTimeLimit();

    public static void CheckTimeLimitWithDialog(Action<bool>? callback) => QVAccountApi.CheckTimeLimitWithDialog(callback);

    public static void StartTimelimitCounter(Action<bool>? callback) => QVAccountApi.StartTimelimitCounter(callback);

    public static void ShowChildReminder(Action<bool>? callback) => QVAccountApi.ShowChildReminder(callback);
}
