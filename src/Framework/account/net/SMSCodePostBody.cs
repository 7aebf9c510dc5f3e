namespace QV.AccountSystem;

/// <summary>Body of "smscode".</summary>
public sealed class SMSCodePostBody
{
    public string? appId;
    public string? phone;
}
