namespace QV.AccountSystem;

/// <summary>The state of an Apple credential as the native service reports it.</summary>
public enum UserCredentialState
{
    Revoked = 0,
    Authorized = 1,
    NotFound = 2,
}
