public abstract partial class SpineHelper
{
    /// <summary>Steps 1 and 2 of both loads: an empty name means <see cref="spineName"/>; the asset loaded last is not loaded again with <paramref name="checkSameSpine"/>.</summary>
    private bool TryBeginLoad(ref string assetName, Action<bool>? onDone, bool checkSameSpine, out bool result)
    {
        if (string.IsNullOrEmpty(assetName))
            assetName = spineName;
        if (string.IsNullOrEmpty(assetName))
        {
            Guarded.Invoke(onDone, false, this);
            result = false;
            return false;
        }
        if (checkSameSpine && string.Equals(assetName, _curSpineName, StringComparison.Ordinal))
        {
            Guarded.Invoke(onDone, true, this);
            result = true;
            return false;
        }
        result = true;
        return true;
    }

    /// <summary>Loads "name.asset" from the packs; a missing asset hides the object until a later load succeeds.</summary>
    protected bool LoadSkeletonAsset(string assetName, Action<bool>? onDone, bool checkSameSpine)
    {
        if (!TryBeginLoad(ref assetName, onDone, checkSameSpine, out var result))
            return result;
        AwaitSkeletonAsset(assetName, onDone).Forget();
        return true;
    }

    /// <summary>Hides the object, loads "name.asset" from the packs, else the bare name from the built-in resources.</summary>
    protected bool LoadSkeletonAssetHidden(string assetName, Action<bool>? onDone, bool checkSameSpine)
    {
        if (!TryBeginLoad(ref assetName, onDone, checkSameSpine, out var result))
            return result;
        RecordActiveState();
        AwaitAnyAsset(assetName, onDone).Forget();
        return true;
    }

    private async Task AwaitSkeletonAsset(string assetName, Action<bool>? onDone)
    {
        var asset = await LoadFromPacks<SkeletonAsset>(assetName);
        if (!this.IsAlive())
        {
            Guarded.Invoke(onDone, false);
            return;
        }
        if (asset is null)
        {
            RecordActiveState();
            Guarded.Invoke(onDone, false, this);
            return;
        }
        if (_pendingActive != -1)
        {
            SceneObject.SetActive(_pendingActive == 1);
            _pendingActive = -1;
        }
        var installed = InstallLoadedAsset(asset, assetName);
        _curSpineName = installed ? assetName : "";
        Guarded.Invoke(onDone, installed, this);
    }

    private async Task AwaitAnyAsset(string assetName, Action<bool>? onDone)
    {
        var asset = await LoadFromPacks<Asset>(assetName);
        if (!this.IsAlive())
        {
            Guarded.Invoke(onDone, false);
            return;
        }
        var recorded = _pendingActive;
        _pendingActive = -1;
        RestoreAfterHiddenLoad(recorded);
        OnLoadDone(asset, assetName, onDone, 1);
    }

    /// <summary>The load-done handler: a first miss tries the built-in resources; a found asset is installed.</summary>
    private void OnLoadDone(Asset? asset, string assetName, Action<bool>? onDone, int step)
    {
        if (step == 1 && asset is null)
        {
            GameResLoader.INSTANCE.LoadResourcesAysnc(assetName, builtin =>
            {
                if (this.IsAlive())
                    OnLoadDone(builtin, assetName, onDone, 2);
                else
                    Guarded.Invoke(onDone, false);
            });
            return;
        }
        var success = false;
        if (asset is not null)
        {
            success = InstallFoundAsset(asset, assetName);
            _curSpineName = success ? assetName : "";
        }
        Guarded.Invoke(onDone, success, this);
    }

    /// <summary>Records the object's active state unless one is recorded, and hides the object.</summary>
    private void RecordActiveState()
    {
        if (_pendingActive == -1)
            _pendingActive = SceneObject.ActiveSelf ? 1 : 0;
        if (SceneObject.ActiveSelf)
            SceneObject.SetActive(false);
    }

    /// <summary>"name.asset" from the packs; a load that cannot even start (no location cache yet) is logged and counts as missing, so the callback still answers.</summary>
    private static async Task<T?> LoadFromPacks<T>(string assetName) where T : Asset
    {
        try
        {
            return await GameResLoader.INSTANCE.LoadAssetAsync<T>(StringFormatter.FormatInterned("{0}.asset", assetName));
        }
        catch (InvalidOperationException e)
        {
            EngineLog.LogException(e);
            return null;
        }
    }

    /// <summary>Installs a skeleton loaded by name; false when the installation failed.</summary>
    protected abstract bool InstallLoadedAsset(SkeletonAsset asset, string assetName);

    /// <summary>Puts the object's active state back after a hidden load, given the state recorded (−1: none).</summary>
    protected abstract void RestoreAfterHiddenLoad(int recorded);

    /// <summary>Installs an asset of any type found by the hidden load and names it loaded; false when that failed.</summary>
    protected abstract bool InstallFoundAsset(Asset asset, string assetName);

    /// <summary>Logs a skeleton that failed to install; the load goes on and reports the failure.</summary>
    protected static void LogInstallFailure(string assetName, Exception e) =>
        QVDebug.LogError(StringFormatter.Format("Spine[{0}] Exception[{1}]", assetName, e.Message), QVLogFlags.Default);

    /// <summary>Drops what the asset and each of its atlases built, so the next use loads them again.</summary>
    protected static void ResetLoadedData(SkeletonAsset? asset)
    {
        if (asset is null)
            return;
        foreach (var atlas in asset.atlasAssets)
            atlas?.ResetLoadedData();
        asset.ResetLoadedData();
    }
}
