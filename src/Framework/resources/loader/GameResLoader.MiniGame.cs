public sealed partial class GameResLoader
{
    /// <summary>The mini-game platform's file system, for the mini-game pack loads; null on other platforms.</summary>
    public IMiniGameFileSystem? MiniGameFileSystem { get; set; }

    /// <summary>Mini-game platform: fetches a pack with the engine's pack request and enters it into the cache.</summary>
    internal async Task<bool> WxLoadAssetBundle1(string manifestName, string bundleName, string hash, string url)
    {
        WebRequest? request = null;
        try
        {
            // One pack per name: the cached copy must go before the new one can load.
            resCache.UnloadAssetBundle(bundleName);
            request = GameWebRequest.WithStallGuard(WebRequest.GetPack(url, bundleName, ParseHash(hash)));
            await request.SendWebRequest();
            if (request.result == WebRequestResult.Success)
            {
                UpdateAssetBundle(manifestName, bundleName, hash, ((DownloadHandlerPack)request.downloadHandler).GetPack());
                return true;
            }
            QVDebug.LogError("Extract AssetBundle[" + bundleName + "] from [" + url + "] failed due to Error[" + request.error + "]");
            return false;
        }
        catch (Exception e)
        {
            QVDebug.LogError("Extract AssetBundle[" + bundleName + "] from [" + url + "] failed due to Exception[" + e.Message + "]");
            return false;
        }
        finally
        {
            request?.Dispose();
        }
    }

    /// <summary>
    /// Mini-game platform: reads a pack file through the platform's file system and loads it from memory, verified
    /// against the hash. A file that fails to load is deleted, so the next start fetches it again.
    /// </summary>
    internal Task<bool> WxLoadAssetBundle2(string manifestName, string bundleName, string hash, string filePath)
    {
        try
        {
            var fileSystem = MiniGameFileSystem ?? throw new InvalidOperationException("The loader has no mini-game file system.");
            var bytes = fileSystem.ReadFileSync(filePath);
            if (bytes is not { Length: > 0 })
            {
                QVDebug.LogError("Extract AssetBundle[" + bundleName + "] from [" + filePath + "] failed due to empty file");
                return Task.FromResult(false);
            }
            resCache.UnloadAssetBundle(bundleName);
            UpdateAssetBundle(manifestName, bundleName, hash, ResourcePack.LoadFromMemory(bytes, ParseHash(hash)));
            return Task.FromResult(true);
        }
        catch (Exception e)
        {
            QVDebug.LogError("Extract AssetBundle[" + bundleName + "] from [" + filePath + "] failed due to Exception[" + e.Message + "]");
            GameIO.INSTANCE.FileDelete(filePath);
            return Task.FromResult(false);
        }
    }
}
