namespace Assets.HotfixLoader;

/// <summary>The loader module's entry, called by the boot once its packs are loaded.</summary>
public static class Loader
{
    /// <summary>Reports the loader's own progress (boot step 3) and opens the first page.</summary>
    public static void Start()
    {
        var progress = new PreMain.LoaderProgress();
        progress.Report(0);
        QVDebug.Log("HotfixLoader started.");
        progress.Report(1);
    }
}
