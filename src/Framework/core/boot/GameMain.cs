using System.Globalization;

/// <summary>
/// The component of scene "Main": before its first frame it runs the boot sequence — clears stray scenes,
/// loads the designer-listed boot packs, loads the loader module and the supplementary metadata into the
/// script runtime, and hands over to the loader module's entry.
/// </summary>
public sealed class GameMain : Behaviour
{
    internal const string LoaderModulePath = "Assets/Game/dlls/loader/HotfixLoader.dll.bytes";
    internal const string LoaderTypeName = "Assets.HotfixLoader.Loader";
    internal const string LoaderMethodName = "Start";
    internal const string AotBundleName = "dlls_aot";
    internal const string MainBundleName = "dlls_main";

    /// <summary>Pack names the boot loads, in order: the location-cache packs, "dlls_main" and "dlls_aot".</summary>
    [Serialized] private List<string> _bootBundles = new();

    protected override void Start() => StartAsync().Forget();

    private async Task StartAsync()
    {
        await UnloadAllScenesExceptMainAndPreloading();
        GC.Collect();
        UIAssemblyCache.LoadMode = UIAssemblyLoadMode.Custom;
        var bundleSetting = GameBundleSetting.INSTANCE
            ?? throw new InvalidOperationException($"The pack table \"{GameBundleSetting.ResourceName}\" is missing from the built-in resources.");
        var isNewestPackage = bundleSetting.IsNewestVersion();
        PreMain.UpdateProgress(1, 1);
        var allLoaded = true;
        foreach (var name in _bootBundles.ToArray())
        {
            var hash = bundleSetting.GetBundleHash(name, "");
            if (!isNewestPackage)
                hash = GameResLoader.GetLastBundleHash(name);
            // A pack that fails is logged by the loader and skipped; an empty hash loads nothing.
            allLoaded &= await GameResLoader.INSTANCE.LoadAssetBundleAsync("", name, hash, [], fromStreamingAssets: true, GameResLoadMode.None);
        }
        // Saved with a pack missing, the version would send every later start to stored hashes that were
        // never written, and the repaired package would never be read again.
        if (isNewestPackage && allLoaded)
            bundleSetting.SaveVersion();
        if (GameEnv.INSTANCE.LoaderAssembly is not null)
        {
            LaunchLoader();
            return;
        }
        await LoadAndLaunch();
    }

    /// <summary>Unloads, one after the other, every loaded scene but "Main" and "PreMain".</summary>
    public async Task UnloadAllScenesExceptMainAndPreloading()
    {
        var stray = new List<Scene>();
        for (var i = 0; i < SceneManager.sceneCount; i++)
        {
            var scene = SceneManager.GetSceneAt(i);
            if (scene.Name is not ("Main" or "PreMain"))
                stray.Add(scene);
        }
        foreach (var scene in stray)
            await SceneManager.UnloadSceneAsync(scene);
    }

    /// <summary>Loads the loader module and the supplementary metadata, then launches the loader; a failure is logged and the launch still tried.</summary>
    public async Task LoadAndLaunch()
    {
        try
        {
            var module = await GameResLoader.INSTANCE.LoadAssetAsync<TextAsset>(LoaderModulePath, GameResLoadMode.None)
                ?? throw new FileNotFoundException("The loader module \"" + LoaderModulePath + "\" could not be loaded from the boot packs.", LoaderModulePath);
            GameEnv.INSTANCE.LoaderAssembly = ScriptRuntime.LoadModule(module.bytes);
            QVDebug.Log("Load loader dlls successful.");
            LoadMetadataForAOTAssembly(GameResLoader.INSTANCE.resCache.GetAssetBundle(AotBundleName));
            QVDebug.Log("Load all aot dlls successful.");
            GameResLoader.INSTANCE.resCache.UnloadAssetBundle(MainBundleName, true);
            GameResLoader.INSTANCE.resCache.UnloadAssetBundle(AotBundleName, true);
        }
        catch (Exception e)
        {
            QVDebug.LogError(string.Format(CultureInfo.InvariantCulture, "Load hotfix dll failed. Exception[{0}][{1}]", e.GetType().Name, e.Message));
        }
        LaunchLoader();
    }

    /// <summary>Reports boot step 2, then hands every text asset of the pack to the script runtime as supplementary metadata.</summary>
    public void LoadMetadataForAOTAssembly(ResourcePack? aotBundle)
    {
        ArgumentNullException.ThrowIfNull(aotBundle);
        PreMain.UpdateProgress(2, 1);
        foreach (var name in aotBundle.GetAllAssetNames())
        {
            try
            {
                var asset = aotBundle.LoadAsset<TextAsset>(name)
                    ?? throw new InvalidDataException("The asset is not a text asset.");
                var result = ScriptRuntime.LoadMetadataForAOTAssembly(asset.bytes, HomologousImageMode.SuperSet);
                QVDebug.Log(string.Format(CultureInfo.InvariantCulture, "Load metadata for aot assembly[{0}]. ret:[{1}]", name, result));
            }
            catch (Exception e)
            {
                QVDebug.LogError("Load metadata for aot assembly[" + name + "] failed due to Exception[" + e.Message + "]");
            }
        }
    }

    /// <summary>Invokes the loader module's static entry; an error it raises is not caught here.</summary>
    public void LaunchLoader()
    {
        var module = GameEnv.INSTANCE.LoaderAssembly;
        if (module is null)
        {
            EngineLog.LogError("loader dll未加载");
            return;
        }
        var type = module.GetType(LoaderTypeName, throwOnError: false, ignoreCase: false);
        if (type is null)
        {
            EngineLog.LogError("Cannot find " + LoaderTypeName);
            return;
        }
        var method = type.GetMethod(LoaderMethodName, System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static, Type.EmptyTypes);
        if (method is null)
        {
            EngineLog.LogError("Cannot find HotfixLoader.Start");
            return;
        }
        ScriptRuntime.InvokeStatic(type, LoaderMethodName);
    }
}
