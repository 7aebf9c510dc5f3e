namespace QV.AccountSystem;

/// <summary>Receives the server's answer to a login.</summary>
public delegate void LoginCallback(AccountResponse response);
