namespace QV.AccountSystem;

/// <summary>Apple's guess whether the signed-in user is a real person, passed through as it comes.</summary>
public enum UserDetectionStatus
{
    LikelyReal = 0,
    Unknown = 1,
    Unsupported = 2,
}
