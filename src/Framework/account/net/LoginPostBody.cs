/*
 * Both logins share this: by phone, `id` is the number and `type` is "phone"; otherwise the caller
 * supplies both.
 */
namespace QV.AccountSystem;

/// <summary>Body of "qvaccount".</summary>
public sealed class LoginPostBody
{
    public string? appId;
    public string? id;
    public string? code;
    public string? type;
    public string? platform;
}
