/*
 * Lets a test exercise the base controller's logic with no renderer: the test sets State, Playing,
 * LoadSucceeds and the animation names, calls operations, then reads Calls. The three play
 * variants, Stop and SetTimeScale log themselves and go on into the base body, while the asset
 * loads, Pause, Resume and the two colour operations only log. Validity is derived from State, so
 * State has to be assigned before anything that needs a valid controller.
 */
namespace Framework.Tests.support;

/// <summary>
/// A controller without a renderer: each operation records "object:operation:resolved name" in a shared log
/// before the base body, so group fan-out and direction restarts can be read back in order.
/// </summary>
public sealed class RecordingSpine : SpineHelper
{
    public List<string> Calls { get; set; } = new();

    public bool Playing { get; set; }

    /// <summary>An animation state standing in for a renderer's; with one the controller counts as valid.</summary>
    public SkeletonTracks? State { get; set; }

    protected override bool IsRendererValid => State is not null;

    protected override SkeletonTracks? AnimationState => State;

    protected override Skeleton? PosedSkeleton => null;

    public void Subscribe() => RegisterEvent();

    /// <summary>What the next asset operation reports through its callback.</summary>
    public bool LoadSucceeds { get; set; } = true;

    /// <summary>
    /// Replaces the known names: the map is cleared first, so names from an earlier call are gone,
    /// and a repeated name overwrites itself instead of throwing.
    /// </summary>
    public void SetAnimationNames(params string[] names)
    {
        _allAniNameMap.Clear();
        foreach (var name in names)
            _allAniNameMap[name] = "";
    }

    public override bool SetSkeletonAsset(string assetName, Action<bool>? onDone, bool checkSameSpine) => Load("SetSkeletonAsset", assetName, onDone, checkSameSpine);

    public override bool SetSkeletonAssetAsync(string assetName, Action<bool>? onDone, bool checkSameSpine) => Load("SetSkeletonAssetAsync", assetName, onDone, checkSameSpine);

    public override void Pause() => Record("Pause", "");

    public override void Resume() => Record("Resume", "");

    public override void SetSpineGray(bool isGray) => Record("SetSpineGray", isGray.ToString());

    public override void SetSpineColor(Color color) => Record("SetSpineColor", color.ToString());

    public override bool IsPlaying() => Playing;

    public override void Play(string aniName)
    {
        // Name and type are stored first, so the name lookup and the base body both run with the
        // new request in place.
        _curAniName = aniName;
        _curAniType = AnimationType.NONE;
        Record("Play", GetAniName(aniName));
        base.Play(aniName);
    }

    public override void PlayImmediately(string aniName)
    {
        _curAniName = aniName;
        _curAniType = AnimationType.IMMEDIATELY;
        Record("PlayImmediately", GetAniName(aniName));
        base.PlayImmediately(aniName);
    }

    public override void PlayLoop(string aniName)
    {
        _curAniName = aniName;
        _curAniType = AnimationType.LOOP;
        Record("PlayLoop", GetAniName(aniName));
        base.PlayLoop(aniName);
    }

    public override void Stop()
    {
        Record("Stop", "");
        base.Stop();
    }

    public override void SetTimeScale(float timeScale)
    {
        // The invariant culture keeps the text independent of the machine: 0.5 is logged as "0.5"
        // even where the decimal separator is a comma.
        Record("SetTimeScale", timeScale.ToString(System.Globalization.CultureInfo.InvariantCulture));
        base.SetTimeScale(timeScale);
    }

    protected override bool InstallLoadedAsset(SkeletonAsset asset, string assetName) => true;

    protected override void RestoreAfterHiddenLoad(int recorded)
    {
    }

    protected override bool InstallFoundAsset(Asset asset, string assetName) => true;

    /// <summary>
    /// Answers synchronously and returns true even when LoadSucceeds makes the callback report
    /// false. With checkSameSpine, loading "x" on "hero" logs "hero:SetSkeletonAsset:x same".
    /// </summary>
    private bool Load(string operation, string assetName, Action<bool>? onDone, bool checkSameSpine)
    {
        Record(operation, assetName + (checkSameSpine ? " same" : ""));
        // Runs after the record, so whatever the callback triggers is logged behind the load that
        // caused it.
        onDone?.Invoke(LoadSucceeds);
        return true;
    }

    private void Record(string operation, string argument) => Calls.Add($"{SceneObject.Name}:{operation}:{argument}");
}
