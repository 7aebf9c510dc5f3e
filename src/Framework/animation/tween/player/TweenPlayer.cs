/*
 * Routes calls by index or name to the entries of one serialized list and passes the engine's
 * life-cycle calls on to them. Both lookups answer null when nothing fits and callers skip a null
 * entry, so an unknown index or name does nothing. Building, running and ending a tween is left to
 * TweenPlayerInternal; no tween is held here. Start plays the entries marked autoPlay, OnDisable
 * stops those marked destroyWhenDisable, and OnDestroy clears them all.
 */
namespace UAnimation;

/// <summary>
/// Designer-authored tweens: a list of entries, each played by index or name into a fresh tween on its target.
/// Entries marked so play before the first frame and stop when the player is disabled. The player itself
/// never joins a loop; the tweens it builds may.
/// </summary>
public sealed class TweenPlayer : GameLoopChild
{
    [Serialized] private List<TweenPlayerInternal> _tweenPlayerList = new();

    public int count => _tweenPlayerList.Count;

    /// <summary>
    /// A negative or too large index gives null instead of raising, so Play() on an empty list does
    /// nothing.
    /// </summary>
    public TweenPlayerInternal? GetTweenPlayerInternal(int index) =>
        index >= 0 && index < _tweenPlayerList.Count ? _tweenPlayerList[index] : null;

    /// <summary>
    /// Nothing here keeps names unique: the first entry in list order wins, and a later one of the
    /// same name is reached by index or by the calls that run over the whole list.
    /// </summary>
    public TweenPlayerInternal? GetTweenPlayerInternalByName(string name)
    {
        foreach (var entry in _tweenPlayerList)
        {
            if (entry.name == name)
                return entry;
        }
        return null;
    }

    public void Play() => Play(0);

    public void Play(int index) => GetTweenPlayerInternal(index)?.Play();

    public void Play(string name) => GetTweenPlayerInternalByName(name)?.Play();

    /// <summary>Keeps the duration on entry 0, then plays it.</summary>
    public void Play_Duration(float duration)
    {
        if (GetTweenPlayerInternal(0) is not { } entry)
            return;
        // Has to come before Play, which reads the duration while building the tween. A value of 0
        // lets shared data supply the duration.
        entry.duration = duration;
        entry.Play();
    }

    public void PlayInverse() => PlayInverse(0);

    public void PlayInverse(int index) => GetTweenPlayerInternal(index)?.PlayInverse();

    public void PlayInverse(string name) => GetTweenPlayerInternalByName(name)?.PlayInverse();

    public void PlayAll()
    {
        // Play raises for an entry without a live target, which ends the loop, so the entries
        // after it are not started.
        foreach (var entry in _tweenPlayerList)
            entry.Play();
    }

    public void PlayInverseAll()
    {
        foreach (var entry in _tweenPlayerList)
            entry.PlayInverse();
    }

    public void Stop() => Stop(0);

    public void Stop(int index) => GetTweenPlayerInternal(index)?.Stop();

    public void Stop(string name) => GetTweenPlayerInternalByName(name)?.Stop();

    public void StopAll()
    {
        foreach (var entry in _tweenPlayerList)
            entry.Stop();
    }

    public void SetTimeScale(float timeScale)
    {
        // The setter also rescales an entry's running tween; an entry that already has this value
        // is left alone.
        foreach (var entry in _tweenPlayerList)
            entry.timeScale = timeScale;
    }

    public void SetCompleteCallBack(string name, Action? onComplete) => GetTweenPlayerInternalByName(name)?.SetTweenCompleteCallBack(onComplete);

    public void SetCompleteCallBack(int index, Action? onComplete) => GetTweenPlayerInternal(index)?.SetTweenCompleteCallBack(onComplete);

    public void SetStartCallBack(string name, Action? onComplete) => GetTweenPlayerInternalByName(name)?.SetTweenStartCallBack(onComplete);

    public void SetStartCallBack(int index, Action? onComplete) => GetTweenPlayerInternal(index)?.SetTweenStartCallBack(onComplete);

    public void SetActionFuncParam(string name, string actionType, string funcName, params object?[] paramValues) =>
        GetTweenPlayerInternalByName(name)?.SetActionFuncParam(actionType, funcName, paramValues);

    /// <summary>Entries bind the tweens of later plays to the loop; running tweens keep theirs.</summary>
    public override void BindGameLoop(GameLoop? loop)
    {
        foreach (var entry in _tweenPlayerList)
            entry.looper = loop;
    }

    public override void TryUnBindGameLoop()
    {
        // Only the entries forget the loop; a tween played forwards unbinds itself when it
        // completes.
        foreach (var entry in _tweenPlayerList)
            entry.looper = null;
    }

    public override void LoopUpdate(int msDelta, int msTime, float sDelta, float sTime)
    {
    }

    protected override void Start()
    {
        foreach (var entry in _tweenPlayerList)
        {
            if (entry.autoPlay)
                entry.Play();
        }
    }

    protected override void OnDisable()
    {
        foreach (var entry in _tweenPlayerList)
        {
            if (entry.destroyWhenDisable)
                entry.Stop();
        }
    }

    protected override void OnDestroy()
    {
        foreach (var entry in _tweenPlayerList)
            entry.Destroy();
    }
}
