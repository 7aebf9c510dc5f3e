public abstract partial class SpineHelper
{
    /// <summary>Playing: a valid renderer with a current entry that loops or has not completed its animation.</summary>
    protected bool IsStatePlaying()
    {
        if (!IsRendererValid || AnimationState?.GetCurrentTrack() is not { } entry)
            return false;
        return entry.Loop || !entry.IsComplete;
    }

    /// <summary>The game's name for the animation of the lowest track still playing; "" without one.</summary>
    protected string CurrentGameAnimationName() =>
        AnimationState?.GetCurrentTrack() is { } entry ? GetGameAniName(entry.Animation.Name) : "";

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
