/*
 * Supplies the strings handed to QVAccountApi.RecordStep, which passes them unchanged to the
 * registered step callback, so changing a value changes what that listener receives.
 */
namespace QV.AccountSystem;

/// <summary>The names of the login progress steps; the provider prefixes take a step number.</summary>
public static class RecordStepName
{
    public const string UserTermsShow = "UserTermsShow";
    public const string RefuseUserTerms = "RefuseUserTerms";
    public const string AgreeUserTerms = "AgreeUserTerms";
    public const string AccountSuccess = "AccountSuccess";
    /// <summary>
    /// ShowLogin records this on each call, before it chooses between automatic login and the
    /// chooser.
    /// </summary>
    public const string AfterAgreeUserTerms = "AfterAgreeUserTerms";
    public const string AuthenticationShow = "AuthenticationShow";
    public const string AuthenticationSuccess = "AuthenticationSuccess";
    public const string LoginEnd = "LoginEnd";
    public const string SwitchAccount = "SwitchAccount";
    public const string LoginStepWechat = "LoginStepWechat_";
    public const string LoginStepQQ = "LoginStepQQ_";
    /// <summary>
    /// TryLogin appends "1" when the phone number is not in the history, so the callback receives
    /// "LoginStepPhone_1".
    /// </summary>
    public const string LoginStepPhone = "LoginStepPhone_";
    public const string LoginStepIos = "LoginStepIos_";
    public const string LoginStepTaptap = "LoginStepTaptap_";
}
