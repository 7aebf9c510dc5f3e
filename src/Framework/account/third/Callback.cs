namespace QV.AccountSystem;

/// <summary>Receives one Sign in with Apple completion.</summary>
public delegate void Callback(CallbackArgs args);
