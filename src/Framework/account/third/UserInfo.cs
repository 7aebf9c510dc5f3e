namespace QV.AccountSystem;

/// <summary>The user a Sign in with Apple login returned.</summary>
public record struct UserInfo
{
    public string? userId;
    public string? email;
    public string? displayName;
    public string? idToken;
    public string? error;
    public UserDetectionStatus userDetectionStatus;
}
