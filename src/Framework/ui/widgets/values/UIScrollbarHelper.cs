using GameEngine.UI;

namespace QuorvaneUI;

/// <summary>A scrollbar whose size advances by itself at a set speed, catching up on the time it was disabled.</summary>
public sealed class UIScrollbarHelper : Behaviour
{
    private Scrollbar? _bar;
    [Serialized] private float _speed;
    [Serialized] private float _progress;
    private float _startTime;
    public Action<float>? eventOnChange;

    public Scrollbar? scrollBar => _bar ??= GetComponent<Scrollbar>();

    public float speed => _speed;

    public float progress
    {
        get => _progress;
        set
        {
            var clamped = Math.Clamp(value, 0f, 1f);
            if (clamped != _progress)
            {
                _progress = clamped;
                if (scrollBar is { } bar)
                    bar.size = clamped;
                else
                    EngineLog.LogError("Scrollbar is null", this);
                Guarded.Invoke(eventOnChange, clamped, this);
            }
            _startTime = Time.realtimeSinceStartup;
        }
    }

    /// <summary>Sets the progress, then the speed in progress per second.</summary>
    public void SetProgress(float pro, float speed)
    {
        progress = pro;
        _speed = speed;
    }

    protected override void OnEnable()
    {
        if (_speed != 0)
            progress = _progress + _speed * (Time.realtimeSinceStartup - _startTime);
    }

    protected override void Update()
    {
        if (_speed != 0)
            progress = _progress + _speed * Time.deltaTime;
    }

    protected override void OnDestroy() => eventOnChange = null;
}
