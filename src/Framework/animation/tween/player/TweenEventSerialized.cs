namespace UAnimation;

/// <summary>A timed event of a tween player entry: an engine event fired at a time on the tween's axis.</summary>
[Serializable]
public sealed class TweenEventSerialized
{
    [Serialized] private float _time;
    [Serialized] private EngineEvent _event = new();

    public float time
    {
        get => _time;
        set => _time = value;
    }

    public EngineEvent evt => _event;

    public void Invoke() => _event.Invoke();
}
