/// <summary>
/// The skeleton controller of a world renderer on the same object: loops on track 0, one-shots on track 1,
/// a pause mark that keeps the controller's speed, and every play operation guarded so a failure is logged
/// and the group fan-out still follows.
/// </summary>
public sealed class SpineRenderHelper : SpineHelper
{
    private WorldSkeletonRenderer? _animation;
    /// <summary>
    /// True between Pause and Resume. While it holds, the renderer's 0 means paused and the speed
    /// to return to is in _timeScale.
    /// </summary>
    [Serialized] internal bool _isAnimationPause;

    /// <summary>The world renderer of this object, looked up on first use and kept.</summary>
    public WorldSkeletonRenderer? Animation => _animation ??= GetComponent<WorldSkeletonRenderer>();

    /// <summary>
    /// The base class reaches the renderer through this property and the next two, so without a
    /// renderer its queries answer false, empty or zero instead of throwing.
    /// </summary>
    protected override bool IsRendererValid => Animation is { } renderer && renderer.IsValid;

    protected override SkeletonTracks? AnimationState => Animation?.State;

    protected override Skeleton? PosedSkeleton => Animation?.Skeleton;

    protected override void Awake()
    {
        // Once cleared, spineName no longer serves as the fallback name, so a later load with an
        // empty name reports failure through its callback.
        if (!string.IsNullOrEmpty(spineName))
            spineName = "";
        if (startingLoop && !string.IsNullOrEmpty(startingAnimation))
        {
            RegisterEvent();
            PlayLoop(startingAnimation);
        }
        // Binding follows the starting loop, so that loop reaches a group only if spineGroup was
        // already set. With role NONE nothing is bound.
        if (registType == SpineGroupRegistType.AUTO)
            BindGroup(null);
    }

    /// <summary>
    /// Tries again for a renderer that had no valid skeleton during Awake; once subscribed, the
    /// flag makes this a no-op.
    /// </summary>
    protected override void Start() => RegisterEvent();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _animation = null;
    }

    /// <summary>
    /// True means the load was started or the asset is already the current one; the outcome of a
    /// started load arrives only through onDone.
    /// </summary>
    public override bool SetSkeletonAsset(string assetName, Action<bool>? onDone, bool checkSameSpine) =>
        LoadSkeletonAsset(assetName, onDone, checkSameSpine);

    public override bool SetSkeletonAssetAsync(string assetName, Action<bool>? onDone, bool checkSameSpine) =>
        LoadSkeletonAssetHidden(assetName, onDone, checkSameSpine);

    public override void Play(string aniName)
    {
        // Must precede GetAniName: registering fills the name map, and without it a directional
        // name such as "Run_2" is not found and plain "Run" is played.
        RegisterEvent();
        _curAniName = aniName;
        var renderer = Animation;
        if (renderer?.State is { } state)
        {
            try
            {
                _curAniType = AnimationType.NONE;
                var name = GetAniName(aniName);
                // Only the loop's track is cleared; track 1 keeps what it holds and the one-shot
                // is added to it, whereas PlayImmediately clears every track first.
                state.ClearTrack(0);
                state.AddAnimation(1, name, false, 0, isSyncPlay, checkLastSame);
                if (renderer.timeScale != _timeScale)
                    renderer.timeScale = _timeScale;
            }
            catch (Exception e)
            {
                LogTrackFailure(renderer, e);
            }
        }
        // Outside the guard and the state check, so a parent's group still hears of the play when
        // this renderer has no state.
        base.Play(aniName);
    }

    public override void PlayImmediately(string aniName)
    {
        RegisterEvent();
        _curAniName = aniName;
        var renderer = Animation;
        if (renderer?.State is { } state)
        {
            try
            {
                _curAniType = AnimationType.IMMEDIATELY;
                var name = GetAniName(aniName);
                state.ClearTracks();
                state.SetAnimation(1, name, false, isSyncPlay);
                // While paused the renderer's 0 is not a speed to keep, and the skeleton stays paused.
                if (!_isAnimationPause && renderer.timeScale != 1)
                {
                    // Keeps the interrupted speed for the next Play or PlayLoop: at speed 2,
                    // _timeScale becomes 2 and the renderer runs at 1, then PlayLoop sees 1 differ
                    // from 2 and restores 2. A second immediate play finds 1 already and leaves
                    // the kept 2 alone.
                    _timeScale = renderer.timeScale;
                    renderer.timeScale = 1;
                }
            }
            catch (Exception e)
            {
                LogTrackFailure(renderer, e);
            }
        }
        base.PlayImmediately(aniName);
    }

    public override void PlayLoop(string aniName)
    {
        RegisterEvent();
        // Stored without the direction suffix, because UpdateDirection passes it back here to be
        // resolved under the new direction.
        _curAniName = aniName;
        var renderer = Animation;
        if (renderer?.State is { } state)
        {
            try
            {
                _curAniType = AnimationType.LOOP;
                var name = GetAniName(aniName);
                state.SetAnimation(0, name, true, isSyncPlay);
                // A loop started during a pause is set on its track but held at speed 0 until
                // Resume.
                if (_isAnimationPause)
                    renderer.timeScale = 0;
                else if (renderer.timeScale != _timeScale)
                    renderer.timeScale = _timeScale;
            }
            catch (Exception e)
            {
                LogTrackFailure(renderer, e);
            }
        }
        base.PlayLoop(aniName);
    }

    public override void Stop()
    {
        Animation?.State?.ClearTracks();
        base.Stop();
    }

    public override void Pause()
    {
        // A second Pause must not get past here: it would store the renderer's 0 as the speed to
        // resume with.
        if (_isAnimationPause || Animation is not { } renderer)
            return;
        _isAnimationPause = true;
        _timeScale = renderer.timeScale;
        renderer.timeScale = 0;
    }

    public override void Resume()
    {
        if (!_isAnimationPause || Animation is not { } renderer)
            return;
        _isAnimationPause = false;
        renderer.timeScale = _timeScale;
    }

    /// <summary>Stores the speed; the renderer follows unless paused or an immediate animation plays. No group fan-out.</summary>
    public override void SetTimeScale(float timeScale)
    {
        // Stored in every case: during a pause Resume applies it, and during an immediate
        // animation the next Play or PlayLoop does.
        _timeScale = timeScale;
        if (!_isAnimationPause && _curAniType != AnimationType.IMMEDIATELY && Animation is { } renderer)
            renderer.timeScale = timeScale;
    }

    public override void SetSpineGray(bool isGray) => Animation?.SetSkeletonGrayScale(isGray ? 1 : 0);

    public override void SetSpineColor(Color color)
    {
        // Without a skeleton the colour is dropped, not remembered for one loaded later.
        if (Animation?.Skeleton is not { } skeleton)
            return;
        skeleton.R = color.R;
        skeleton.G = color.G;
        skeleton.B = color.B;
        skeleton.A = color.A;
    }

    public void SetSpineAlpha(float alpha)
    {
        // Leaves red, green and blue as they are; the next SetSpineColor overwrites this alpha
        // with its own.
        if (Animation?.Skeleton is { } skeleton)
            skeleton.A = alpha;
    }

    protected override bool InstallLoadedAsset(SkeletonAsset asset, string assetName) => Install(asset, assetName);

    protected override void RestoreAfterHiddenLoad(int recorded)
    {
        if (recorded != -1)
            SceneObject.SetActive(recorded == 1);
    }

    protected override bool InstallFoundAsset(Asset asset, string assetName)
    {
        var installed = Install(asset as SkeletonAsset, assetName);
        // Shows the object whatever RestoreAfterHiddenLoad put back, so one that was inactive
        // before the load ends up active once an asset is found.
        SceneObject.SetActive(true);
        return installed;
    }

    /// <summary>Swaps the renderer's skeleton inside the guard; a failure is logged, the object still subscribes.</summary>
    private bool Install(SkeletonAsset? asset, string assetName)
    {
        var installed = true;
        try
        {
            var renderer = Animation;
            if (renderer is not null)
            {
                // Must run before the assignment below, while the field still refers to the
                // outgoing asset.
                ResetLoadedData(renderer.skeletonAsset);
                renderer.skeletonAsset = asset;
                renderer.Initialize(true);
            }
            // Cleared only after Initialize returns, so that RegisterEvent below subscribes to the
            // new skeleton's state. If Initialize throws, the flag keeps its value and an earlier
            // subscription is not repeated.
            _isEventRegisted = false;
        }
        catch (Exception e)
        {
            installed = false;
            LogInstallFailure(assetName, e);
        }
        RegisterEvent();
        return installed;
    }

    private static void LogTrackFailure(WorldSkeletonRenderer renderer, Exception e) =>
        QVDebug.LogError(StringFormatter.Format("Spine[{0}] Exception[{1}] Track[{2}]", renderer.skeletonAsset?.Name, e.Message, e.StackTrace), QVLogFlags.Default);
}
