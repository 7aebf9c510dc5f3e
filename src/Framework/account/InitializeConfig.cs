namespace QV.AccountSystem;

/// <summary>Every setting of the account system, as the caller hands it to the login flow.</summary>
public sealed class InitializeConfig
{
    public string? url;
    public string? appId;
    public string? appKey;
    public bool verbose;
    public bool isCheckAccountNetwork;
    public bool isAutoLogin = true;
    public int timerInterval = 900;
    public int teenTimerInterval = 60;
    public AntiAddictionMetaConfigs.Limits? limits;
    public bool isLoginQQ;
    public bool isLoginWeixin = true;
    public bool isLoginTaptap;
    public string Taptap_ClintID = "";
    public bool isCheckTaptapTestQualification;
    public bool isLoginCloseButton;
    public bool isShowAuthenticationReminder;
    public string WX_IOS_AppId = "";
    public string WX_IOS_AppSecret = "";
    public string gameName = "本游戏";
    public string platform = "";
    public bool adultJumpCheck = true;

    /// <summary>The user agreement page ("user_agreement.html" on the maker's site) for this deployment.</summary>
    public string userAgreementUrl = "";

    /// <summary>The privacy policy page ("privacy_policy.html" on the maker's site) for this deployment.</summary>
    public string privacyPolicyUrl = "";
}
