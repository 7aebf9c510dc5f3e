using QV.AccountSystem;

namespace Framework.Tests.account.third;

/// <summary>
/// The Android login plug-in for tests: records every call with its arguments and answers a login or share, on the
/// next frame, with the scripted message to "LoginUtil" (or with nothing when none is scripted).
/// </summary>
public sealed class LoginPluginStandIn
{
    public LoginPluginStandIn()
    {
        NativeBridge.Register(ThirdLoginUtilAndroid.PluginClass, "InitLogin", args => Record("InitLogin", args));
        NativeBridge.Register(ThirdLoginUtilAndroid.PluginClass, "Login", args => Record("Login", args));
        NativeBridge.Register(ThirdLoginUtilAndroid.PluginClass, "Share", args => Record("Share", args));
    }

    /// <summary>Each call as "Method(arg,arg)".</summary>
    public List<string> Calls { get; } = new();

    /// <summary>The next answer: the bridge's method and its one string.</summary>
    public (string Method, string Message)? Next { get; set; }

    private object? Record(string method, IReadOnlyList<object?> args)
    {
        Calls.Add($"{method}({string.Join(",", args)})");
        if (method != "InitLogin" && Next is { } answer)
        {
            Next = null;
            NativeBridge.SendMessage("LoginUtil", answer.Method, answer.Message);
        }
        return null;
    }
}
