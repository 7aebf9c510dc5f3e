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

    // What a step reads lives in the tween's slot of the batch from its first activation to its destroy (a loop
    // ticks it from there), and in the tween itself before and after.
    private int _slot = -1;
    private TweenState _ownState;
    private bool _isPlaySync;
    private Action? _onComplete;
    private Action? _onDestroy;
    private Action? _onDisable;
    // The actions in registration order, one of each kind; a plain array so a step reaches them in one hop.
    private IAction[] _actions = [];
    private bool _ignoreSystemTimeScale;
    private Matrix4x4 _matrix = Matrix4x4.Identity;
    private bool _enableMatrix;
    /// <summary>Objects that a scale action scales along with the tween's own object.</summary>
    public List<SceneObject> tweenFollowers = new();
    private bool _destroyWhenDisable;
    private bool _locateToEndWhenDestroyed;
    private Action? _onStart;
    private RectTransform? _rectTransform;

    public Tween() => _ownState = TweenState.For(this);

    private ref TweenState State => ref _slot >= 0 ? ref TweenBatch.Instance[_slot] : ref _ownState;

    internal override LoopBatch? Batch => _slot >= 0 ? TweenBatch.Instance : null;

    internal override int BatchSlot => _slot;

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
        get => State.IsRunning;
        set => State.IsRunning = value;
    }

    /// <summary>Position on the time axis in seconds, unwrapped; writing applies the time to the actions.</summary>
    public float currentTime
    {
        get => State.CurrentTime;
        set => ApplyTime(value);
    }

    public float normalizedTime
    {
        get => Normalize(State.CurrentTime);
        set => ApplyTime(State.Seconds * value);
    }

    public bool enableMatrix => _enableMatrix;

    public Matrix4x4 matrix => _matrix;

    /// <summary>The object's UI rectangle, looked up once; null on an object without one.</summary>
    public RectTransform? rectTransform => _rectTransform.IsAlive() ? _rectTransform : _rectTransform = Transform as RectTransform;

    /// <summary>Whether the tween runs forwards; a time scale of 0 counts as backwards.</summary>
    internal bool RunsForwards => State.TimeScale > 0f;

    public Tween Duration(float seconds)
    {
        State.Seconds = Math.Max(seconds, 0f);
        return this;
    }

    public Tween Ease(EaseFunction? func)
    {
        State.Ease = func;
        return this;
    }

    public Tween Delay(float seconds)
    {
        State.DelaySeconds = seconds;
        return this;
    }

    public Tween Mode(TweenMode mode)
    {
        State.Mode = mode;
        return this;
    }

    public Tween TimeScale(float timescale)
    {
        State.TimeScale = timescale;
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
        State.OnUpdate = onUpdate;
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
        // Made with the first event: most tweens have none, and a step then reads no list.
        var events = State.Events ??= new List<TweenEvent>();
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
        ApplyTime(State.Seconds * time);
        return this;
    }

    public Tween Pause()
    {
        State.IsRunning = false;
        return this;
    }

    public Tween Resume()
    {
        State.IsRunning = true;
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
        var count = State.ActionCount;
        for (var i = 0; i < count; i++)
        {
            if (_actions[i].GetType() == kind)
                return _actions[i];
        }
        return null;
    }

    private IAction Register(IAction action)
    {
        action.OnInit(this);
        ref var state = ref State;
        if (state.ActionCount == _actions.Length)
            Array.Resize(ref _actions, Math.Max(2, state.ActionCount * 2));
        _actions[state.ActionCount++] = action;
        state.FirstAction ??= action;
        return action;
    }

    /// <summary>
    /// What the tween's move writes, for the batch to write it itself while the move is the tween's one action; a
    /// null target (a move that follows an object) leaves the writing to the move.
    /// </summary>
    internal void SetBatchedMove(IAction move, Transform? target, Vector3 start, Vector3 end, int axes)
    {
        ref var state = ref State;
        if (!ReferenceEquals(state.FirstAction, move))
            return;
        state.MoveTarget = target;
        state.MoveStart = start;
        state.MoveEnd = end;
        state.MoveAxes = axes;
    }
}
