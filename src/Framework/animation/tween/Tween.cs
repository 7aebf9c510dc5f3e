using System.Numerics;
using GameEngine.UI;

namespace UAnimation;

/// <summary>
/// The animation primitive: a duration, an ease, a mode, timed events and callbacks driving the tween's
/// actions. Bound to a <see cref="GameLoop"/> it advances on that loop's clock; unbound it advances in the
/// frame's update by the frame time, capped at 0.03 s. Built at run time through chained configuration.
/// </summary>
public sealed partial class Tween : GameLoopChild
{
    private const float MaxFrameDelta = 0.03f;

    private float _seconds = 1f;
    private EaseFunction? _easeFunc;
    private bool _isRunning;
    private float _currentTime;
    private float _delaySeconds;
    private bool _isPlaySync;
    private Action? _onComplete;
    private Action? _onDestroy;
    private Action? _onDisable;
    // Made with the first event: most tweens have none, and a step then reads no list.
    private List<TweenEvent>? _eventList;
    // The actions in registration order, one of each kind; a plain array so a step reaches them in one hop.
    private IAction[] _actions = [];
    private int _actionCount;
    private IAction? _firstAction;
    private TweenMode _mode = TweenMode.Once;
    private bool _ignoreSystemTimeScale;
    private Matrix4x4 _matrix = Matrix4x4.Identity;
    private bool _enableMatrix;
    private float _timeScale = 1f;
    /// <summary>Objects that a scale action scales along with the tween's own object.</summary>
    public List<SceneObject> tweenFollowers = new();
    private bool _destroyWhenDisable;
    private bool _locateToEndWhenDestroyed;
    private Action? _onStart;
    private Action<float>? _onUpdate;
    private RectTransform? _rectTransform;

    /// <summary>Adds a new tween to the object; an object may carry several.</summary>
    public static Tween Make(SceneObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        return o.AddComponent<Tween>();
    }

    /// <summary>A new tween whose scale action also scales the followers (the caller's list itself).</summary>
    public static Tween Make(SceneObject o, List<SceneObject> followers)
    {
        var tween = Make(o);
        tween.tweenFollowers = followers;
        return tween;
    }

    /// <summary>A new tween, after destroying every tween of the object when <paramref name="clearAll"/> is set.</summary>
    public static Tween Make(SceneObject o, bool clearAll)
    {
        if (clearAll)
            RemoveAllAnimations(o);
        return Make(o);
    }

    public static Tween[] GetAnimtions(SceneObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        return o.GetComponents<Tween>();
    }

    public static Tween? GetAnimation(SceneObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        return o.GetComponent<Tween>();
    }

    public static void RemoveAllAnimations(SceneObject o)
    {
        foreach (var tween in GetAnimtions(o))
            tween.Destroy();
    }

    public bool isRunning
    {
        get => _isRunning;
        set => _isRunning = value;
    }

    /// <summary>Position on the time axis in seconds, unwrapped; writing applies the time to the actions.</summary>
    public float currentTime
    {
        get => _currentTime;
        set => ApplyTime(value);
    }

    public float normalizedTime
    {
        get => Normalize(_currentTime);
        set => ApplyTime(_seconds * value);
    }

    public bool enableMatrix => _enableMatrix;

    public Matrix4x4 matrix => _matrix;

    /// <summary>The object's UI rectangle, looked up once; null on an object without one.</summary>
    public RectTransform? rectTransform => _rectTransform.IsAlive() ? _rectTransform : _rectTransform = Transform as RectTransform;

    /// <summary>Whether the tween runs forwards; a time scale of 0 counts as backwards.</summary>
    internal bool RunsForwards => _timeScale > 0f;

    public Tween Duration(float seconds)
    {
        _seconds = Math.Max(seconds, 0f);
        return this;
    }

    public Tween Ease(EaseFunction? func)
    {
        _easeFunc = func;
        return this;
    }

    public Tween Delay(float seconds)
    {
        _delaySeconds = seconds;
        return this;
    }

    public Tween Mode(TweenMode mode)
    {
        _mode = mode;
        return this;
    }

    public Tween TimeScale(float timescale)
    {
        _timeScale = timescale;
        return this;
    }

    public Tween PlaySync(bool isSync)
    {
        _isPlaySync = isSync;
        return this;
    }

    public Tween IgnoreSystemTimeScale(bool enable)
    {
        _ignoreSystemTimeScale = enable;
        return this;
    }

    public Tween RemoveSelfWhenDisabled(bool shouldDestroy)
    {
        _destroyWhenDisable = shouldDestroy;
        return this;
    }

    public Tween LocateToEndWhenDestroyed(bool shouldLocateToEnd)
    {
        _locateToEndWhenDestroyed = shouldLocateToEnd;
        return this;
    }

    public Tween OnStart(Action? onStart)
    {
        _onStart = onStart;
        return this;
    }

    public Tween OnUpdate(Action<float>? onUpdate)
    {
        _onUpdate = onUpdate;
        return this;
    }

    public Tween OnCompleted(Action? onComplete)
    {
        _onComplete = onComplete;
        return this;
    }

    public Tween OnTweenDestroy(Action? onDestroy)
    {
        _onDestroy = onDestroy;
        return this;
    }

    public Tween OnTweenDisable(Action? onDisable)
    {
        _onDisable = onDisable;
        return this;
    }

    /// <summary>Adds an event at time <paramref name="t"/> (seconds), after any event of the same time.</summary>
    public Tween AddEvent(float t, Action action)
    {
        var events = _eventList ??= new List<TweenEvent>();
        var index = 0;
        while (index < events.Count && events[index].time <= t)
            index++;
        events.Insert(index, new TweenEvent(t, action));
        return this;
    }

    public Tween SetCurrentTime(float time)
    {
        ApplyTime(time);
        return this;
    }

    public Tween SetNormalizedTime(float time)
    {
        ApplyTime(_seconds * time);
        return this;
    }

    public Tween Pause()
    {
        _isRunning = false;
        return this;
    }

    public Tween Resume()
    {
        _isRunning = true;
        return this;
    }

    /// <summary>The tween's action of kind <typeparamref name="T"/>, created and registered on first use.</summary>
    public T GetAction<T>() where T : IAction, new() => (T)(FindAction(typeof(T)) ?? Register(new T()));

    /// <summary>The tween's action of a kind given at run time; any other type raises <see cref="ArgumentException"/>.</summary>
    public IAction GetAction(Type kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        if (FindAction(kind) is { } action)
            return action;
        if (!typeof(IAction).IsAssignableFrom(kind) || kind.IsAbstract || kind.ContainsGenericParameters || kind.GetConstructor(Type.EmptyTypes) is null)
            throw new ArgumentException($"{kind.FullName} is not an action kind (an action class with a constructor without arguments).", nameof(kind));
        return Register((IAction)Activator.CreateInstance(kind)!);
    }

    /// <summary>Destroys this tween at the end of the frame.</summary>
    public void Destroy() => Objects.Destroy(this);

    // A tween holds a handful of actions, each made from its kind, so a scan by exact type is the lookup.
    private IAction? FindAction(Type kind)
    {
        for (var i = 0; i < _actionCount; i++)
        {
            if (_actions[i].GetType() == kind)
                return _actions[i];
        }
        return null;
    }

    private IAction Register(IAction action)
    {
        action.OnInit(this);
        if (_actionCount == _actions.Length)
            Array.Resize(ref _actions, Math.Max(2, _actionCount * 2));
        _actions[_actionCount++] = action;
        _firstAction ??= action;
        return action;
    }
}
