using GameEngine.UI;

namespace UDesign;

/// <summary>
/// An allowed window inside the range of the slider on the same object: crossing it is reported, and in
/// <see cref="MovementType.Clamp"/> mode the value is put back inside.
/// </summary>
public sealed partial class SliderLimit : Behaviour
{
    [Serialized] internal MovementType _moveType;
    [Serialized] internal float _limitMin;
    [Serialized] internal float _limitMax = 1f;
    [Serialized] internal SliderLimitEvents? _events = new();
    [Serialized] internal bool _overflow;
    private Slider? _slider;
    private Action<float>? _onSliderChanged;

    public float limitMin
    {
        get => _limitMin;
        set
        {
            _limitMin = value;
            ValidValue();
        }
    }

    public float limitMax
    {
        get => _limitMax;
        set
        {
            _limitMax = value;
            ValidValue();
        }
    }

    public MovementType moveType
    {
        get => _moveType;
        set
        {
            _moveType = value;
            ValidValue();
        }
    }

    public SliderLimitEvents events => _events ??= new SliderLimitEvents();

    public Slider? slider => _slider.IsAlive() ? _slider : _slider = GetComponent<Slider>();

    public float limitedValue => slider is { } s ? Math.Clamp(s.value, _limitMin, Math.Max(_limitMin, _limitMax)) : _limitMin;

    /// <summary>1 above the window, −1 below it, 0 inside (or without a slider).</summary>
    public int CheckOverflow()
    {
        if (slider is not { } s)
            return 0;
        if (s.value > _limitMax)
            return 1;
        return s.value < _limitMin ? -1 : 0;
    }

    public void ValidValue()
    {
        var overflow = CheckOverflow();
        if (overflow != 0)
        {
            // The slider's setter notifies this component again; that nested check sees the value inside.
            if (_moveType == MovementType.Clamp)
                slider!.value = limitedValue;
            if (!_overflow)
            {
                _overflow = true;
                _events?.InvokeEvent(overflow > 0 ? EventType.ExceedMax : EventType.ExceedMin);
            }
        }
        else if (_overflow)
        {
            _overflow = false;
            _events?.InvokeEvent(EventType.Normal);
        }
    }

    protected override void Awake()
    {
        _onSliderChanged = _ => ValidValue();
        slider?.onValueChanged.AddListener(_onSliderChanged);
    }

    protected override void Start()
    {
        var overflow = CheckOverflow();
        _overflow = overflow != 0;
        _events?.InvokeEvent(overflow > 0 ? EventType.ExceedMax : overflow < 0 ? EventType.ExceedMin : EventType.Normal);
    }

    protected override void OnDestroy()
    {
        if (_onSliderChanged is not null && _slider.IsAlive())
            _slider.onValueChanged.RemoveListener(_onSliderChanged);
        _events?.Clear();
        _events = null;
    }
}
