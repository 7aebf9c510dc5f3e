namespace QV.AccountSystem;

/// <summary>A Sign in with Apple completion: the credential state, the user, or on failure the error.</summary>
public record struct CallbackArgs
{
    public UserCredentialState credentialState;
    public UserInfo userInfo;
    public string? error;
}
