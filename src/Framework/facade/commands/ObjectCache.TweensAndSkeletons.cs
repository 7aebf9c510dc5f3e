using UAnimation;

// The id-addressed commands on tween players, tween moves and skeleton controllers.
public static partial class ObjectCache
{
    /// <summary>Plays the target player's tween of that name (the first for an empty name); a duration other than 0 becomes its duration.</summary>
    public static void PlayTween(ObjectCacheKey cacheId, int index, string? tweenName, bool isPlayInverse, float duration) =>
        GOUtilsMain.PlayTween(GetComponent<TweenPlayer>(cacheId, index), tweenName, isPlayInverse, duration);

    public static void StopTween(ObjectCacheKey cacheId, int index, string? tweenName) =>
        GOUtilsMain.StopTween(GetComponent<TweenPlayer>(cacheId, index), tweenName);

    public static void SetTweenEvent(ObjectCacheKey cacheId, int index, string? tweenName, Action? onComplete, Action? onStart) =>
        GOUtilsMain.SetTweenEvent(GetComponent<TweenPlayer>(cacheId, index), tweenName, onComplete, onStart);

    /// <summary>
    /// Tweens the target's scene object from the scene object of the "from" pair to that of the "end" pair (a missing
    /// one of the two means the object itself); the tween, or none when the target is missing or nothing tweens.
    /// </summary>
    public static Tween? TweenMoveTo(ObjectCacheKey cacheId, int index, ObjectCacheKey fromCacheId, int fromIndex, ObjectCacheKey endCacheId,
        int endIndex, float duration, float delay, string? easeName, bool removeAllTweens, Action? onComplete)
    {
        if (GetGameObject(cacheId, index) is not { } obj)
            return null;
        return GOUtilsMain.TweenMoveTo(obj, GetGameObject(fromCacheId, fromIndex), GetGameObject(endCacheId, endIndex), duration, delay, easeName,
            removeAllTweens, onComplete);
    }

    /// <summary>Replaces the target controller's animation-end and animation-event callbacks; a missing one keeps the old.</summary>
    public static void SetSpineEvent(ObjectCacheKey cacheId, int index, Action<string>? onActionEnd, Action<string>? onAniEvent) =>
        GOUtilsMain.SetSpineEvent(GetComponent<SpineHelper>(cacheId, index), onActionEnd, onAniEvent);

    public static void StopSpine(ObjectCacheKey cacheId, int index) => GetComponent<SpineHelper>(cacheId, index)?.Stop();

    /// <summary>
    /// Swaps the target controller's skeleton and plays an animation, as <see cref="GOUtilsMain.PlaySpine(SpineHelper?, string?, bool, string?, int, Action{bool}?, bool)"/>;
    /// a missing controller reports <paramref name="onLoadDone"/>(false).
    /// </summary>
    public static void PlaySpine(ObjectCacheKey cacheId, int index, string? assetName, bool isAsync, string? aniName, int playMode,
        Action<bool>? onLoadDone, bool checkSameSpine) =>
        GOUtilsMain.PlaySpine(GetComponent<SpineHelper>(cacheId, index), assetName, isAsync, aniName, playMode, onLoadDone, checkSameSpine);

    public static void SetSpineTimeScale(ObjectCacheKey cacheId, int index, float timeScale) => GetComponent<SpineHelper>(cacheId, index)?.SetTimeScale(timeScale);

    public static void SetSpineScale(ObjectCacheKey cacheId, int index, float fScale, bool isOrigin) =>
        GetComponent<SpineHelper>(cacheId, index)?.SetSpineScale(fScale, isOrigin);
}
