using System.Numerics;
using Framework.Tests.support;
using GameEngine.UI;
using QV.AccountSystem;

namespace Framework.Tests.account.views;

/// <summary>
/// The account canvas in a headless host with a pointer, against the account server fixture: the login flow is
/// initialised towards the server, steps are recorded in order and dialogs are answered from a script.
/// </summary>
public sealed class LoginViewsScene : IDisposable
{
    public LoginViewsScene(InitializeConfig? config = null, string? root = null)
    {
        Pointer = new PointerCanvas(root);
        ContentPaths.Root = RepositoryContent.Root;
        TypeRegistry.RegisterAssembly(typeof(QVAccountCanvas).Assembly);
        Log = new LogCapture();
        Config = config ?? new InitializeConfig();
        Config.url = Server.BaseUrl;
        Config.appId = "app-7";
        Config.appKey = Server.AppKey;
        QVAccountApi.Initialize(Config);
        QVAccountApi.SetStepRecord(Steps.Add);
    }

    public PointerCanvas Pointer { get; }

    public HeadlessHost Host => Pointer.Host;

    public AccountServer Server { get; } = new();

    public InitializeConfig Config { get; }

    public LogCapture Log { get; }

    public List<string> Steps { get; } = new();

    public static HeadlessDialogBackend Dialogs => (HeadlessDialogBackend)NativeDialogs.Backend;

    public static T Top<T>() where T : View => Assert.IsType<T>(QVAccountCanvas.GetInstance().currentView);

    /// <summary>Moves the real clock to <paramref name="seconds"/> since start-up without running a frame.</summary>
    public void SetRealTime(double seconds) => Host.Clock.Advance(seconds - Time.RealtimeSinceStartupAsDouble);

    /// <summary>Clicks the centre of the control with the pointer, a press and a release frame.</summary>
    public void Click(Component control)
    {
        var corners = new Vector3[4];
        ((RectTransform)control.Transform).GetWorldCorners(corners);
        Pointer.Click((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    /// <summary>Focuses the field by a click, selects what it holds and types over it.</summary>
    public void Type(InputField field, string text)
    {
        Click(field);
        Host.Step();
        field.selectionAnchorPosition = 0;
        field.selectionFocusPosition = field.text.Length;
        Input.FeedText(text.Length == 0 ? "\b" : text);
        Host.Step();
    }

    /// <summary>Runs frames until the server has answered <paramref name="count"/> requests and their callbacks ran.</summary>
    public void AwaitRequests(int count)
    {
        Assert.True(Host.PumpUntil(() => Server.Requests.Count >= count, settle: true), "the server never saw the request");
        Host.Settle();
        Host.Step();
    }

    public void Dispose()
    {
        Log.Dispose();
        Pointer.Dispose();
        Server.Dispose();
    }
}
