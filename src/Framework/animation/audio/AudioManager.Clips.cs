public sealed partial class AudioManager
{
    /// <summary>
    /// The clip of a short name: the cache, then the name table's asset path in the packs, then "{name}.wav" in
    /// the packs and in the built-in resources. Found clips are cached; misses are not, so a missing name is
    /// searched again on every request. Completes at once for a cached clip.
    /// </summary>
    internal ValueTask<AudioClip?> GetAudioClip(string? audioName)
    {
        if (string.IsNullOrEmpty(audioName))
            return new ValueTask<AudioClip?>((AudioClip?)null);
        if (_audioClipCache.TryGetValue(audioName, out var cached))
        {
            // A clip destroyed with its pack would stay silent for good; search again instead.
            if (cached.IsAlive())
                return new ValueTask<AudioClip?>(cached);
            _audioClipCache.Remove(audioName);
        }
        return new ValueTask<AudioClip?>(FindAudioClip(audioName));
    }

    private async Task<AudioClip?> FindAudioClip(string audioName)
    {
        AudioClip? clip = null;
        var tablePath = _audioConfig?.GetAssetPath(audioName);
        if (!string.IsNullOrEmpty(tablePath))
            clip = await LoadFromPacks(tablePath);
        if (clip is null)
        {
            var wavName = StringFormatter.FormatInterned("{0}.wav", audioName);
            clip = await LoadFromPacks(wavName) ?? Resources.Load<AudioClip>(wavName);
        }
        if (clip is not null)
            _audioClipCache[audioName] = clip;
        return clip;
    }

    // The loader raises while no location cache is loaded; the built-in resources can still answer then.
    private static async Task<AudioClip?> LoadFromPacks(string assetPath)
    {
        try
        {
            return await GameResLoader.INSTANCE.LoadAssetAsync<AudioClip>(assetPath, GameResLoadMode.None);
        }
        catch (InvalidOperationException e)
        {
            EngineLog.LogException(e);
            return null;
        }
    }
}
