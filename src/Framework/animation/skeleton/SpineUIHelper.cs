using System.Globalization;
using GameEngine.UI;

/// <summary>
/// The skeleton controller of a UI renderer on the same object: loops on track 0, one-shots on track 1, grey
/// and highlight through the renderer's material, and a pause that reaches the group's children through the
/// time scale. Play operations are not guarded: a failure reaches the caller.
/// </summary>
public sealed class SpineUIHelper : SpineHelper
{
    private UISkeletonRenderer? _animation;

    /// <summary>The UI renderer of this object, looked up on first use and kept.</summary>
    public UISkeletonRenderer? Animation => _animation ??= GetComponent<UISkeletonRenderer>();

    protected override bool IsRendererValid => Animation is { } renderer && renderer.IsValid;

    protected override SkeletonTracks? AnimationState => Animation?.State;

    protected override Skeleton? PosedSkeleton => Animation?.Skeleton;

    /// <summary>Bone positions are in canvas units, 100 per skeleton unit.</summary>
    protected override float BoneUnitScale => 100;

    protected override void Awake()
    {
        if (!string.IsNullOrEmpty(startingAnimation) && Animation is { } renderer)
        {
            renderer.startingAnimation = startingAnimation;
            renderer.startingLoop = startingLoop;
        }
        if (!string.IsNullOrEmpty(spineName))
            spineName = "";
        if (registType == SpineGroupRegistType.AUTO)
            BindGroup(null);
    }

    protected override void Start() => RegisterEvent();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _animation = null;
    }

    protected override void OnEventsRegistered()
    {
        if (Animation is { } renderer)
            _timeScale = renderer.timeScale;
    }

    public override bool SetSkeletonAsset(string assetName, Action<bool>? onDone, bool checkSameSpine) =>
        LoadSkeletonAsset(assetName, onDone, checkSameSpine);

    public override bool SetSkeletonAssetAsync(string assetName, Action<bool>? onDone, bool checkSameSpine) =>
        LoadSkeletonAssetHidden(assetName, onDone, checkSameSpine);

    public override void Play(string aniName)
    {
        if (Animation?.State is { } state)
        {
            BeginPlay(aniName, AnimationType.NONE);
            state.ClearTrack(0);
            state.AddAnimation(1, GetAniName(aniName), false, 0, isSyncPlay, false);
        }
        base.Play(aniName);
    }

    public override void PlayImmediately(string aniName)
    {
        if (Animation?.State is { } state)
        {
            BeginPlay(aniName, AnimationType.IMMEDIATELY);
            state.ClearTracks();
            state.SetAnimation(1, GetAniName(aniName), false, isSyncPlay);
        }
        base.PlayImmediately(aniName);
    }

    public override void PlayLoop(string aniName)
    {
        if (Animation?.State is { } state)
        {
            BeginPlay(aniName, AnimationType.LOOP);
            state.SetAnimation(0, GetAniName(aniName), true, isSyncPlay);
        }
        base.PlayLoop(aniName);
    }

    public override void Stop()
    {
        Animation?.State?.ClearTracks();
        base.Stop();
    }

    /// <summary>Stops at speed 0 (the group's children too) and keeps the speed to resume with; pausing again keeps it.</summary>
    public override void Pause()
    {
        var kept = _timeScale;
        var current = Animation is { } renderer ? renderer.timeScale : kept;
        SetTimeScale(0);
        _timeScale = current == 0 ? kept : current;
    }

    public override void Resume() => SetTimeScale(_timeScale);

    public override void SetTimeScale(float timeScale)
    {
        if (Animation is { } renderer)
            renderer.timeScale = timeScale;
        base.SetTimeScale(timeScale);
    }

    public override void SetSpineGray(bool isGray)
    {
        if (Animation is { } renderer && renderer.isGray != isGray)
        {
            renderer.isGray = isGray;
            renderer.RecalculateMasking();
        }
    }

    /// <summary>Redraws the skeleton highlighted or normal; the same value again does nothing.</summary>
    public void SetSpineHighLight(bool isHighLight)
    {
        if (Animation is { } renderer && renderer.isHighLight != isHighLight)
        {
            renderer.isHighLight = isHighLight;
            renderer.RecalculateMasking();
        }
    }

    public void SetSpineInteractable(bool interactable)
    {
        if (Animation is { } renderer)
            renderer.raycastTarget = interactable;
    }

    public override void SetSpineColor(Color color)
    {
        if (Animation is { } renderer)
            renderer.color = color;
    }

    /// <summary>Installs a loaded skeleton asset: the object is hidden meanwhile and shown again only when it was active.</summary>
    public bool SetSkeletonAsset(SkeletonAsset? asset)
    {
        if (asset is null || Animation is not { } renderer)
            return false;
        var wasActive = SceneObject.ActiveSelf;
        if (!wasActive)
            SceneObject.SetActive(true);
        SceneObject.SetActive(false);
        try
        {
            Clear();
            renderer.skeletonAsset = asset;
            renderer.Initialize(true);
        }
        finally
        {
            // A malformed asset raises out of the renderer; the object must not stay hidden for it.
            _isEventRegisted = false;
            if (wasActive)
                SceneObject.SetActive(true);
        }
        RegisterEvent();
        return true;
    }

    /// <summary>Drops what the renderer's skeleton asset and its atlases built, then clears the renderer.</summary>
    public void Clear()
    {
        if (Animation is not { } renderer)
            return;
        ResetLoadedData(renderer.skeletonAsset);
        renderer.Clear();
    }

    public void SetSpinePath(string? assetName) =>
        SetSkeletonAsset(string.IsNullOrEmpty(assetName) ? spineName : assetName, null, false);

    public List<string> GetAllAnimations()
    {
        var names = new List<string>();
        if (Animation?.Skeleton?.Data is { } data)
            data.GetAllAnimationName(names);
        return names;
    }

    public bool HasAnimation(string name) => Animation?.Skeleton?.Data?.FindAnimation(name) is not null;

    /// <summary>A report of the skeleton "name.asset" (else the built-in "name") lacking any of the names; "" when it has them all.</summary>
    public static string CheckSpine(string assetName, List<string>? checkAniNames)
    {
        var data = DataOf(GameResLoader.INSTANCE.LoadRes(StringFormatter.FormatInterned("{0}.asset", assetName), typeof(SkeletonAsset)) as SkeletonAsset)
            ?? DataOf(Resources.Load<SkeletonAsset>(assetName));
        if (data is null)
            return StringFormatter.Format("Spine [{0}] Not Found", assetName);
        if (checkAniNames is null || checkAniNames.Count == 0)
            return "";
        var report = new System.Text.StringBuilder();
        foreach (var name in checkAniNames)
        {
            if (data.FindAnimation(name) is not null)
                continue;
            report.Append(report.Length == 0 ? string.Format(CultureInfo.InvariantCulture, "Spine {0} Animation {1} ", assetName, name) : string.Format(CultureInfo.InvariantCulture, ",{0} ", name));
        }
        return report.Length == 0 ? "" : report.Append("Not Found").ToString();
    }

    /// <summary>The asset's skeleton data; a malformed document is logged and gives none.</summary>
    private static SkeletonData? DataOf(SkeletonAsset? asset)
    {
        if (asset is null)
            return null;
        try
        {
            return asset.GetSkeletonData();
        }
        catch (InvalidDataException e)
        {
            EngineLog.LogException(e);
            return null;
        }
    }

    protected override bool InstallLoadedAsset(SkeletonAsset asset, string assetName) => TryInstall(asset, assetName);

    protected override void RestoreAfterHiddenLoad(int recorded)
    {
        if (recorded != 0)
            SceneObject.SetActive(true);
    }

    protected override bool InstallFoundAsset(Asset asset, string assetName) =>
        asset is not SkeletonAsset skeleton || TryInstall(skeleton, assetName);

    /// <summary>Installs a skeleton a load found; a failure is logged and reported, so the load's callback still answers.</summary>
    private bool TryInstall(SkeletonAsset asset, string assetName)
    {
        try
        {
            return SetSkeletonAsset(asset);
        }
        catch (Exception e)
        {
            LogInstallFailure(assetName, e);
            return false;
        }
    }

    private void BeginPlay(string aniName, AnimationType type)
    {
        RegisterEvent();
        _curAniName = aniName;
        _curAniType = type;
    }
}
