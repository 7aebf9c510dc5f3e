/*
 * Merges the entry's own settings with the shared data and turns the result into a running tween.
 * The prefer properties do the merging, each by its own rule; the private Play reads them, applies
 * shared and then own actions and events, and starts the tween forwards or backwards. Stop,
 * timeScale and the time setters act on the tween in _tween only while it is alive. Changes to
 * duration, delay, looper or the action list wait for the next play.
 */
namespace UAnimation;

/// <summary>
/// One named entry of a <see cref="TweenPlayer"/>: the description of a tween on a target, optionally combined
/// with shared data (<see cref="TweenDataObject"/>). Each play builds a fresh tween and replaces the last one.
/// </summary>
[Serializable]
public sealed class TweenPlayerInternal
{
    [Serialized] private string _name = "";
    [Serialized] private float _duration = 1f;
    [Serialized] private EaseFuncSelector _ease = new();
    [Serialized] private float _delay;
    [Serialized] private TweenMode _mode = TweenMode.Once;
    [Serialized] private GameLoop? _looper;
    [Serialized] private float _timeScale = 1f;
    [Serialized] private bool _ignoreSystemTimeScale = false;
    [Serialized] private SpaceType _spaceType = SpaceType.Local;
    [Serialized] private Transform? _coordiateSpace = null;
    [Serialized] private List<TweenActionSerialized> _actions = new();
    [Serialized] private List<TweenEventSerialized> _events = new();
    [Serialized] private bool _autoPlay = false;
    [Serialized] private bool _syncPlay = false;
    [Serialized] private bool _destroyWhenDisable = false;
    [Serialized] private TweenDataObject? _tweenInheritedData;
    [Serialized] private SceneObject? _target = null;
    [Serialized] private EngineEvent _completeEvent = new();
    [Serialized] private EngineEvent _startEvent = new();
    private Action? _onTweenStart;
    private Action? _onTweenComplete;
    private Tween? _tween;
    /// <summary>
    /// Names match in exact case. No method takes a handler out, and Destroy leaves them in place,
    /// so a name is registered once for the entry's life.
    /// </summary>
    private readonly Dictionary<string, Action<TweenEventSender>> _eventHandlers = new(StringComparer.Ordinal);

    public string name => _name;

    public float duration
    {
        get => _duration;
        set => _duration = value;
    }

    public float delay
    {
        get => _delay;
        set => _delay = value;
    }

    public GameLoop? looper
    {
        get => _looper;
        set => _looper = value;
    }

    /// <summary>Setting a new value also rescales a running tween, so a backward play turns forwards.</summary>
    public float timeScale
    {
        get => _timeScale;
        set
        {
            if (value == _timeScale)
                return;
            _timeScale = value;
            // The tween gets the combined scale, not the raw value: with a shared scale of 0.5,
            // setting 2 gives 1, and setting 0 is stored as 1 and gives 0.5.
            if (_tween.IsAlive())
                _tween!.TimeScale(preferTimeScale);
        }
    }

    public bool autoPlay => _autoPlay;

    public bool syncPlay => _syncPlay;

    public bool destroyWhenDisable => _destroyWhenDisable;

    public bool hasInheritedTweenData => _tweenInheritedData.IsAlive();

    public Tween? tween
    {
        get => _tween;
        set => _tween = value;
    }

    public EngineEvent startEvent => _startEvent;

    public EngineEvent completeEvent => _completeEvent;

    /// <summary>
    /// Checked anew at each use, so once the asset is removed or destroyed the entry falls back to
    /// its own values.
    /// </summary>
    private TweenSerialized? Inherited => _tweenInheritedData.IsAlive() ? _tweenInheritedData!.tweenData : null;

    /// <summary>
    /// Shared data wins outright here; the entry's own mode counts only without it.
    /// </summary>
    public TweenMode preferTweenMode => Inherited?.tweenMode ?? _mode;

    /// <summary>
    /// The entry's own duration wins unless it is exactly 0: with 2.5 shared, an own 0 gives 2.5,
    /// while the initial 1 gives 1.
    /// </summary>
    public float preferDuration => Inherited is { } shared && _duration == 0f ? shared.duration : _duration;

    /// <summary>
    /// Delays add up: 0.5 here and 0.25 shared give 0.75.
    /// </summary>
    public float preferDelay => _delay + (Inherited?.delay ?? 0f);

    /// <summary>A stored time scale of 0 counts as 1 and is stored so; times the shared data's scale.</summary>
    public float preferTimeScale
    {
        get
        {
            if (_timeScale == 0f)
                _timeScale = 1f;
            return _timeScale * (Inherited?.timeScale ?? 1f);
        }
    }

    /// <summary>
    /// The shared ease stands in only when the entry has no function of its own.
    /// </summary>
    private EaseFunction PreferEase => Inherited is { } shared && !_ease.hasFunc ? shared.easeFunction : _ease.func;

    public float time
    {
        // Without a live tween the value is dropped, not kept for the next play.
        set
        {
            if (_tween.IsAlive())
                _tween!.currentTime = value;
        }
    }

    public float normalizedTime
    {
        set
        {
            if (_tween.IsAlive())
                _tween!.normalizedTime = value;
        }
    }

    public void Play() => Play(inverse: false);

    /// <summary>Plays backwards from the end; no start or complete event or callback runs.</summary>
    public void PlayInverse() => Play(inverse: true);

    public void Stop()
    {
        if (_tween.IsAlive())
            _tween!.Destroy();
        _tween = null;
    }

    /// <summary>Drops the run-time listeners and callbacks and the tween.</summary>
    public void Destroy()
    {
        _startEvent.RemoveAllListeners();
        _completeEvent.RemoveAllListeners();
        _onTweenStart = null;
        _onTweenComplete = null;
        if (_tween.IsAlive())
            _tween!.Destroy();
    }

    public void SetTweenCompleteCallBack(Action? callBack) => _onTweenComplete = callBack;

    public void SetTweenStartCallBack(Action? callBack) => _onTweenStart = callBack;

    public int actionCount => _actions.Count;

    public TweenActionSerialized GetAction(int index) => _actions[index];

    public void AddAction(TweenActionSerialized action) => _actions.Add(action);

    public bool RemoveAction(TweenActionSerialized ac) => _actions.Remove(ac);

    public int eventCount => _events.Count;

    public TweenEventSerialized GetEvent(int index) => _events[index];

    public void AddEvent(TweenEventSerialized evt) => _events.Add(evt);

    /// <summary>Adds the listener to the event at exactly that time, or to a new event appended at it.</summary>
    public void AddEvent(float time, Action action)
    {
        // Times are compared for exact equality, so 0.5 and 0.501 stay separate events. A running
        // tween already holds the Invoke of an existing event, so a listener joined to it can
        // still be reached in that play; an appended event waits for the next one.
        foreach (var evt in _events)
        {
            if (evt.time == time)
            {
                evt.evt.AddListener(action);
                return;
            }
        }
        var added = new TweenEventSerialized { time = time };
        added.evt.AddListener(action);
        _events.Add(added);
    }

    public bool RemoveEvent(TweenEventSerialized evt) => _events.Remove(evt);

    /// <summary>Answers the shared data's events of that name; a second handler for one name raises and the first stays.</summary>
    public void AddEventListener(string eventName, Action<TweenEventSender> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!_eventHandlers.TryAdd(eventName, action))
            throw new ArgumentException($"The tween event '{eventName}' already has a handler.", nameof(eventName));
    }

    public void RemoveInheritedData() => _tweenInheritedData = null;

    /// <summary>Plays a sound by name; a target for designer-wired events.</summary>
    public void PlaySound(string soundName) => AudioManager.INSTANCE.PlaySound(soundName, false, -1);

    /// <summary>
    /// Overwrites the live arguments of the first own set-up whose kind name contains <paramref name="actionType"/>
    /// and that has a call named <paramref name="funcName"/>; they take effect at the next play.
    /// </summary>
    public void SetActionFuncParam(string actionType, string funcName, params object?[] paramValues)
    {
        foreach (var action in _actions)
        {
            // A substring match on the stored qualified name, module part included: a short
            // fragment may fit several kinds, and list order then decides.
            if (!action.typeName.Contains(actionType, StringComparison.Ordinal))
                continue;
            var func = action.GetFunc(funcName);
            if (func is null)
                continue;
            // The shorter length counts: with three parameters and two values the third keeps its
            // stored argument, and surplus values are ignored.
            var count = Math.Min(func.paramsCount, paramValues.Length);
            for (var i = 0; i < count; i++)
                func.GetParam(i).value = paramValues[i];
            return;
        }
    }

    private void Play(bool inverse)
    {
        // Ends the former tween first, so that two plays of one entry do not drive the target
        // together. As this precedes the target check, a missing target raises with the old tween
        // already gone.
        Stop();
        var target = _target.IsAlive() ? _target! : throw new InvalidOperationException($"The tween entry '{_name}' has no target.");
        var tween = Tween.Make(target)
            .PlaySync(_syncPlay)
            .Duration(preferDuration)
            .Ease(PreferEase)
            .Delay(preferDelay)
            .Mode(preferTweenMode)
            .IgnoreSystemTimeScale(_ignoreSystemTimeScale)
            .TimeScale(preferTimeScale);
        if (_looper.IsAlive())
            tween.BindGameLoop(_looper);
        switch (_spaceType)
        {
            case SpaceType.World:
                tween.SetMatrixWorld();
                break;
            case SpaceType.Local:
                tween.SetMatrixLocal();
                break;
            // A Custom space whose transform is not alive matches no case, so no space is set on
            // the tween.
            case SpaceType.Custom when _coordiateSpace.IsAlive():
                tween.SetMatrixSpace(_coordiateSpace!);
                break;
        }
        if (Inherited is { } shared)
        {
            // Shared set-ups go before own ones. ApplyTo reuses the tween's action of a kind, so
            // an own call on the same kind comes later and can override the shared one.
            for (var i = 0; i < shared.actionCount; i++)
                shared.GetAction(i).ApplyTo(tween);
            for (var i = 0; i < shared.eventSenderCount; i++)
            {
                // Declared inside the loop so that each callback keeps its own sender; a captured
                // i would have moved on by the time the event fires.
                var sender = shared.GetEventSender(i);
                tween.AddEvent(sender.time, () =>
                {
                    // The handler is looked up when the event fires, so one added after Play still
                    // answers; a name without a handler is passed over.
                    if (sender.eventName is { } eventName && _eventHandlers.TryGetValue(eventName, out var handler))
                        Guarded.Invoke(handler, sender);
                });
            }
        }
        foreach (var action in _actions)
            action.ApplyTo(tween);
        foreach (var evt in _events)
            tween.AddEvent(evt.time, evt.Invoke);
        if (inverse)
        {
            tween.SetCurrentTime(_duration);
            tween.GoInverse();
        }
        else
        {
            // The event and the callback run before Go and before _tween is assigned, so the tween
            // property is still null for them. The callback must be set before Play.
            _startEvent.Invoke();
            Guarded.Invoke(_onTweenStart);
            // The complete callback is read when the tween ends, so one set after Play still
            // counts. The local tween is used because a listener may replay the entry and put
            // another tween in the field, while the finished one must be unbound.
            tween.Go(() =>
            {
                _completeEvent.Invoke();
                Guarded.Invoke(_onTweenComplete);
                tween.TryUnBindGameLoop();
            });
        }
        _tween = tween;
    }
}
