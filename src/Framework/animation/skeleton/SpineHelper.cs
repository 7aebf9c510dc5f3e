using System.Numerics;

/// <summary>
/// The skeleton controller beside one skeletal renderer: designer settings, direction-suffixed animation
/// names, direction ranges, colour presets, completion and event callbacks and the link to a group. The
/// updatable code, the facade and the widget kit drive animations only through its virtual operations.
/// </summary>
public abstract partial class SpineHelper : Behaviour
{
    public string spineName = "";
    public string startingAnimation = "";
    public bool startingLoop = true;
    public bool checkLastSame;
    public bool isSyncPlay;
    public SpineRole role = SpineRole.NONE;
    public SpineGroupRegistType registType = SpineGroupRegistType.NONE;
    public SpineGroup? spineGroup;
    public List<Color> colorCachePool = new();
    public List<SpineEvent> aniCompleteEvents = new();
    public List<SpineEvent> aniPlayEvents = new();

    /// <summary>Direction d at index d − 1: x the start and y the end of its range in degrees, z its representative angle.</summary>
    public List<Vector3> aniDiretionAngles = new();

    /// <summary>Direction d at index d − 1: where projectiles leave, from the object's world position.</summary>
    public List<Vector3> aniDirectionBulletPositions = new();

    [NonSerialized] public Action<string>? onSpineActionEnd;
    [NonSerialized] public Action<string>? onSpineEvent;

    // Not saved: it tells of subscriptions to this controller's own renderer, which a copy does not share.
    protected internal bool _isEventRegisted;
    [Serialized] protected internal float _timeScale = 1;
    [Serialized] protected internal float _originScale = 60;
    [Serialized] protected internal string _curSpineName = "";
    [Serialized] protected internal int _pendingActive = -1;
    [Serialized] protected internal int _curDirection = 1;
    [Serialized] protected internal string _curAniName = "Idle";
    [Serialized] protected internal AnimationType _curAniType = AnimationType.LOOP;

    /// <summary>Every animation of the loaded skeleton → the name the game asked for when it resolved to it ("" until then).</summary>
    protected internal readonly Dictionary<string, string> _allAniNameMap = new(StringComparer.Ordinal);

    public abstract bool SetSkeletonAsset(string assetName, Action<bool>? onDone, bool checkSameSpine);

    public abstract bool SetSkeletonAssetAsync(string assetName, Action<bool>? onDone, bool checkSameSpine);

    public abstract void Pause();

    public abstract void Resume();

    /// <summary>The object's local scale becomes (fScale, fScale, 1); with <paramref name="isOrigin"/> bone positions scale by it too.</summary>
    public virtual void SetSpineScale(float fScale, bool isOrigin)
    {
        Transform.LocalScale = new Vector3(fScale, fScale, 1);
        if (isOrigin)
            _originScale = fScale;
    }

    public abstract void SetSpineGray(bool isGray);

    public abstract void SetSpineColor(Color color);

    /// <summary>The bone's world position times the origin scale (unless ignored) and the renderer's unit scale; none: zero.</summary>
    public virtual Vector3 GetBonePos(string boneName, bool ignoreScale)
    {
        if (PosedSkeleton?.FindBone(boneName) is not { } bone)
            return Vector3.Zero;
        var scale = (ignoreScale ? 1 : _originScale) * BoneUnitScale;
        return new Vector3(scale * bone.WorldX, scale * bone.WorldY, 0);
    }

    /// <summary>The game's name for the animation of the lowest track still playing; "" without one.</summary>
    public virtual string GetCurrentAnimation() =>
        AnimationState?.GetCurrentTrack() is { } entry ? GetGameAniName(entry.Animation.Name) : "";

    public virtual bool GetAllAniNames(List<string> aniNames) =>
        PosedSkeleton?.Data is { } data && data.GetAllAnimationName(aniNames);

    public virtual TrackEntry? GetCurrentTrackEntry() => AnimationState?.GetCurrentTrack();

    /// <summary>Playing: a valid renderer with a current entry that loops or has not completed its animation.</summary>
    public virtual bool IsPlaying()
    {
        if (!IsRendererValid || AnimationState?.GetCurrentTrack() is not { } entry)
            return false;
        return entry.Loop || !entry.IsComplete;
    }

    public virtual void Play(string aniName)
    {
        if (IsGroupParent())
            spineGroup!.OnParentPlayAnimation(aniName, AnimationType.NONE);
    }

    public virtual void PlayImmediately(string aniName)
    {
        if (IsGroupParent())
            spineGroup!.OnParentPlayAnimation(aniName, AnimationType.IMMEDIATELY);
    }

    public virtual void PlayLoop(string aniName)
    {
        if (IsGroupParent())
            spineGroup!.OnParentPlayAnimation(aniName, AnimationType.LOOP);
    }

    public virtual void Stop()
    {
        if (IsGroupParent())
            spineGroup!.OnParentStop();
    }

    public virtual void SetTimeScale(float timeScale)
    {
        _timeScale = timeScale;
        if (IsGroupParent())
            spineGroup!.OnParentTimeScaleChange(timeScale);
    }

    public virtual void OnActionEnd(string aniName)
    {
        Guarded.Invoke(onSpineActionEnd, aniName, this);
        if (IsGroupParent())
            spineGroup!.OnParentActionEnd(aniName);
    }

    public virtual void OnAniEvent(string aniEventName)
    {
        Guarded.Invoke(onSpineEvent, aniEventName, this);
        if (IsGroupParent())
            spineGroup!.OnParentAniEvent(aniEventName);
    }

    /// <summary>The group fan-out every play, stop and time-scale operation of a parent ends with.</summary>
    protected bool IsGroupParent() => role == SpineRole.PARENT && spineGroup.IsAlive();

    protected override void OnDestroy()
    {
        aniCompleteEvents.Clear();
        aniPlayEvents.Clear();
        onSpineActionEnd = null;
        onSpineEvent = null;
    }
}
