namespace Assets.HotfixLoader;

/// <summary>The loader module's entry, called by the boot once its packs are loaded.</summary>
public static class Loader
{
    private const string PagePack = "loader_ui";
    private const string PageCollectionPath = "Assets/Game/loader/ui/pages.asset";
    private const string UIRootName = "UIRoot";

    /// <summary>Loads the first page's pack, opens the page in scene "Main" and then gives the screen to it.</summary>
    public static void Start() => Run().Forget();

    private static async Task Run()
    {
        var progress = new PreMain.LoaderProgress();
        progress.Report(0);
        var hash = GameBundleSetting.INSTANCE?.GetBundleHash(PagePack) ?? "";
        if (!await GameResLoader.INSTANCE.LoadAssetBundleAsync("", PagePack, hash, [], fromStreamingAssets: true))
            throw new InvalidOperationException("The loader's page pack \"" + PagePack + "\" did not load.");
        progress.Report(0.5f);
        var view = LoaderPageView.Load();
        OpenFirstPage();
        view.Bind().Forget();
        progress.Report(1);
        QVDebug.Log("HotfixLoader started.");
        // Let the bar ease to its end before the page takes the screen.
        await FrameTask.Delay(1000);
        if (PreMain.Instance.IsAlive())
            PreMain.Instance.Release();
    }

    /// <summary>The UI root of scene "Main" waits inactive; given its page collection it shows its default page when it starts.</summary>
    private static void OpenFirstPage()
    {
        // Escape is the back key of a phone: the top page goes back on its level. The first page ignores it (its back type).
        UIPage.OnPageEscape = GoBack;
        var root = FindUIRoot() ?? throw new InvalidOperationException("Scene \"Main\" has no \"" + UIRootName + "\".");
        var scene = root.GetComponent<UIScene>() ?? throw new InvalidOperationException("\"" + UIRootName + "\" has no UIScene.");
        scene.dynamicLoadPages = GameResLoader.INSTANCE.LoadRes<UIPageDynamicCollection>(PageCollectionPath);
        root.SetActive(true);
    }

    private static void GoBack(string pageName) => UISceneManager.Current?.GetPage(pageName)?.PageBack().Forget();

    private static SceneObject? FindUIRoot()
    {
        var main = SceneManager.GetSceneByName("Main");
        if (main is null)
            return null;
        foreach (var root in main.GetRootObjects())
        {
            if (root.Name == UIRootName)
                return root;
        }
        return null;
    }
}
