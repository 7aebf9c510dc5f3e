namespace QV.AccountSystem;

/// <summary>The account system's hub; this file holds the login side's configuration.</summary>
public static partial class QVAccountApi
{
    static QVAccountApi() => Engine.AddResetHandler(() => config = null);

    /// <summary>The active configuration; none until the login flow is initialised.</summary>
    public static InitializeConfig? config;
}
