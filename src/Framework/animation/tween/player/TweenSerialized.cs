/*
 * Holds settings that several entries can draw on; TweenPlayerInternal decides field by field
 * whether the entry's own value, this one or both count. Nothing is played here. Both lists are
 * read at each play, so an added or removed item shows in every inheriting entry from its next
 * play on.
 */
namespace UAnimation;

/// <summary>A shared tween description: timing, ease, mode, action set-ups and named events.</summary>
[Serializable]
public sealed class TweenSerialized
{
    [Serialized] private float _duration = 1f;
    [Serialized] private EaseFuncSelector _ease = new();
    [Serialized] private float _delay = 0f;
    [Serialized] private TweenMode _mode = TweenMode.Once;
    [Serialized] private float _timeScale = 1f;
    [Serialized] private List<TweenActionSerialized> _actions = new();
    [Serialized] private List<TweenEventSender> _events = new();

    public float duration => _duration;

    public EaseFunction easeFunction => _ease.func;

    public float delay => _delay;

    public TweenMode tweenMode => _mode;

    public float timeScale => _timeScale;

    public int actionCount => _actions.Count;

    /// <summary>
    /// Play applies set-ups in index order; an index outside the list raises
    /// ArgumentOutOfRangeException.
    /// </summary>
    public TweenActionSerialized GetAction(int index) => _actions[index];

    public void AddAction(TweenActionSerialized action) => _actions.Add(action);

    public bool RemoveAction(TweenActionSerialized ac) => _actions.Remove(ac);

    public int eventSenderCount => _events.Count;

    public TweenEventSender GetEventSender(int index) => _events[index];

    public void AddEventSender(TweenEventSender evt) => _events.Add(evt);

    public bool RemoveEventSender(TweenEventSender evt) => _events.Remove(evt);
}
