using GameEngine.UI;

/// <summary>A raw image that tiles its texture once per unit of its slider's range: (0, 0, maximum, 1) on every value change.</summary>
public sealed class UIGridSliderBgImage : RawImage
{
    [Serialized] private Slider? _slider;
    private Slider? _listening;

    /// <summary>The slider followed; setting it listens to its value changes.</summary>
    public Slider? slider
    {
        get => _slider;
        set
        {
            _slider = value;
            Listen(value);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        Listen(_slider);
    }

    protected override void OnDestroy()
    {
        Listen(null);
        base.OnDestroy();
    }

    private void Listen(Slider? target)
    {
        if (ReferenceEquals(_listening, target))
            return;
        _listening?.onValueChanged.RemoveListener(OnSliderValueChanged);
        _listening = target;
        target?.onValueChanged.AddListener(OnSliderValueChanged);
    }

    private void OnSliderValueChanged(float value)
    {
        if (_slider is { } s)
            uvRect = new Rect(0, 0, s.maxValue, 1);
    }
}
