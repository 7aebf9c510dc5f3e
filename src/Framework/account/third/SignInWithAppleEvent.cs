namespace QV.AccountSystem;

/// <summary>A Sign in with Apple event that documents can wire.</summary>
[Serializable]
public sealed class SignInWithAppleEvent : EngineEvent<CallbackArgs>;
