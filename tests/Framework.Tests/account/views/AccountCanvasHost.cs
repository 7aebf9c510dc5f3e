using Framework.Tests.support;
using QV.AccountSystem;

namespace Framework.Tests.account.views;

/// <summary>A headless host of a set screen size over the repository's built-in resources, with the account types registered.</summary>
public sealed class AccountCanvasHost : IDisposable
{
    public AccountCanvasHost(int screenWidth = 1080, int screenHeight = 1920)
    {
        Host = new HeadlessHost(screenWidth: screenWidth, screenHeight: screenHeight);
        ContentPaths.Root = RepositoryContent.Root;
        TypeRegistry.RegisterAssembly(typeof(QVAccountCanvas).Assembly);
        Log = new LogCapture();
    }

    public HeadlessHost Host { get; }

    public LogCapture Log { get; }

    /// <summary>The names of the canvas's children that are shown now, in template order.</summary>
    public static List<string> ShownViews()
    {
        var shown = new List<string>();
        var transform = QVAccountCanvas.GetInstance().Transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            if (child.ActiveSelf)
                shown.Add(child.Name);
        }
        return shown;
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }
}
