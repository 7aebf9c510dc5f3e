/*
 * Sets up the account canvas and login flow for tests of third-party login providers, and exposes
 * what they observe: recorded steps, log messages and the loading view's options. A test may
 * adjust the configuration through the constructor, then acts and steps frames so that posted
 * answers arrive.
 */
using Framework.Tests.account.views;
using QV.AccountSystem;

namespace Framework.Tests.account.third;

/// <summary>An account canvas host with the login flow initialised (verbose log on) and its steps recorded.</summary>
public sealed class ProviderHost : IDisposable
{
    /// <summary>
    /// Goes into the configuration as the app secret, so tests can search the verbose log for it.
    /// </summary>
    public const string Secret = "wx-secret-must-not-leak";

    private readonly AccountCanvasHost _canvas;

    public ProviderHost(string platform = "Android", Action<InitializeConfig>? configure = null)
    {
        _canvas = new AccountCanvasHost();
        Config = new InitializeConfig { url = "http://127.0.0.1:9", appId = "app-7", appKey = "key", verbose = true, WX_IOS_AppId = "wx-app", WX_IOS_AppSecret = Secret };
        // Runs before Initialize, so the test's changes are in place when the configuration is
        // applied.
        configure?.Invoke(Config);
        QVAccountApi.Initialize(Config);
        // Recording starts only now, so steps made during Initialize are not in the list.
        QVAccountApi.SetStepRecord(Steps.Add);
        ThirdLoginUtil.UsePlatform(platform);
    }

    public HeadlessHost Host => _canvas.Host;

    public InitializeConfig Config { get; }

    public List<string> Steps { get; } = new();

    public IEnumerable<string> Log => _canvas.Log.Messages;

    /// <summary>
    /// Null unless the loading view is shown; that test comes first because the cast below relies
    /// on it.
    /// </summary>
    public static QVAccountLoadingView.LoadingOptions? LoadingOptions() =>
        AccountCanvasHost.ShownViews().Contains("LoadingView") ? ((QVAccountLoadingView)QVAccountCanvas.GetInstance().currentView!).options : null;

    /// <summary>Lets posted messages (plug-in answers) arrive.</summary>
    public void Frames(int count = 2)
    {
        for (var i = 0; i < count; i++)
            Host.Step();
    }

    public void Dispose() => _canvas.Dispose();
}
