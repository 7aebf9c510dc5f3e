public static partial class GOUtilsMain
{
    private const string NoSkeleton = "0";

    /// <summary>Replaces the controller's animation-end and animation-event callbacks; a missing one keeps the old.</summary>
    public static void SetSpineEvent(SpineHelper? compSpine, Action<string>? onActionEnd, Action<string>? onAniEvent)
    {
        if (!compSpine.IsAlive())
            return;
        if (onActionEnd is not null)
            compSpine.onSpineActionEnd = onActionEnd;
        if (onAniEvent is not null)
            compSpine.onSpineEvent = onAniEvent;
    }

    /// <summary><see cref="SetSpineEvent(SpineHelper?, Action{string}?, Action{string}?)"/> on the object's controller.</summary>
    public static void SetSpineEvent(SceneObject? objSpine, Action<string>? onActionEnd, Action<string>? onAniEvent) =>
        SetSpineEvent(FindSpine(objSpine), onActionEnd, onAniEvent);

    public static void StopSpine(SceneObject? objSpine) => FindSpine(objSpine)?.Stop();

    /// <summary>
    /// Swaps the controller's skeleton when <paramref name="assetName"/> is given ("0" for none), loading it
    /// asynchronously with <paramref name="isAsync"/>, then plays <paramref name="aniName"/> when given: looped for
    /// play mode 2, at once for 1, plainly otherwise. <paramref name="onLoadDone"/> hears the outcome exactly once:
    /// false without a controller or when the skeleton did not load, and then nothing plays.
    /// </summary>
    public static void PlaySpine(SpineHelper? compSpine, string? assetName, bool isAsync, string? aniName, int playMode,
        Action<bool>? onLoadDone, bool checkSameSpine)
    {
        if (!compSpine.IsAlive())
        {
            onLoadDone?.Invoke(false);
            return;
        }
        if (!string.IsNullOrEmpty(assetName))
        {
            var name = assetName == NoSkeleton ? "" : assetName;
            Action<bool> loaded = success =>
            {
                if (success)
                    PlaySpine(compSpine, "", false, aniName, playMode, onLoadDone, false);
                else
                    onLoadDone?.Invoke(false);
            };
            if (isAsync)
                compSpine.SetSkeletonAssetAsync(name, loaded, checkSameSpine);
            else
                compSpine.SetSkeletonAsset(name, loaded, checkSameSpine);
            return;
        }
        if (!string.IsNullOrEmpty(aniName))
        {
            switch (playMode)
            {
                case 2:
                    compSpine.PlayLoop(aniName);
                    break;
                case 1:
                    compSpine.PlayImmediately(aniName);
                    break;
                default:
                    compSpine.Play(aniName);
                    break;
            }
        }
        onLoadDone?.Invoke(true);
    }

    /// <summary><see cref="PlaySpine(SpineHelper?, string?, bool, string?, int, Action{bool}?, bool)"/> on the object's controller; a missing one reports false.</summary>
    public static void PlaySpine(SceneObject? objSpine, string? assetName, bool isAsync, string? aniName, int playMode,
        Action<bool>? onLoadDone, bool checkSameSpine) =>
        PlaySpine(FindSpine(objSpine), assetName, isAsync, aniName, playMode, onLoadDone, checkSameSpine);

    public static void SetSpineScale(SceneObject? objSpine, float fScale, bool isOrigin) => FindSpine(objSpine)?.SetSpineScale(fScale, isOrigin);

    public static void SetSpineTimeScale(SceneObject? objSpine, float timeScale) => FindSpine(objSpine)?.SetTimeScale(timeScale);

    /// <summary>
    /// Keeps <paramref name="objSrc"/> on a bone of the world skeleton of <paramref name="spDst"/>: its bone follower
    /// (added when missing) takes the bone, position scale and follow switches given, and follows that skeleton's
    /// renderer, or none without <paramref name="spDst"/>.
    /// </summary>
    public static void FollowRenderSpineBone(SceneObject? objSrc, SpineRenderHelper? spDst, string? boneName, float posScale,
        bool followZPosition, bool followBoneRotation, bool followSkeletonFlip, bool followBoneScale)
    {
        if (!objSrc.IsAlive())
            return;
        var follower = objSrc.GetComponent<SkeletonBoneFollower>() ?? objSrc.AddComponent<SkeletonBoneFollower>();
        follower.boneName = boneName ?? "";
        follower.posScale = posScale;
        follower.followZPosition = followZPosition;
        follower.followBoneRotation = followBoneRotation;
        follower.followSkeletonFlip = followSkeletonFlip;
        follower.followBoneScale = followBoneScale;
        follower.FollowedRenderer = spDst.IsAlive() ? spDst.Animation : null;
    }

    private static SpineHelper? FindSpine(SceneObject? objSpine) => objSpine.IsAlive() ? objSpine.GetComponent<SpineHelper>() : null;
}
