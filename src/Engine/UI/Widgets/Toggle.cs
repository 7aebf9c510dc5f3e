namespace GameEngine.UI;

/// <summary>
/// An on/off selectable: a click or submit flips <see cref="isOn"/>, and setting it from code also
/// notifies <see cref="onValueChanged"/> (use <see cref="SetIsOnWithoutNotify"/> to set it silently).
/// The <see cref="graphic"/> (a check mark) shows while on. In a <see cref="ToggleGroup"/>, turning
/// one on turns the others off.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    [Serialized]
    private ToggleGroup? _group;
    [Serialized]
    private bool _isOn;

    /// <summary>How the check mark appears and disappears.</summary>
    public enum ToggleTransition
    {
        None = 0,
        Fade = 1,
    }

    [Serialized]
    public ToggleTransition toggleTransition { get; set; } = ToggleTransition.Fade;

    /// <summary>Shown while the toggle is on.</summary>
    [Serialized]
    public Graphic? graphic { get; set; }

    [Serialized]
    public EngineEvent<bool> onValueChanged { get; set; } = new();

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            SetToggleGroup(value, setMemberValue: true);
            PlayEffect(true);
        }
    }

    public bool isOn
    {
        get => _isOn;
        set => Set(value, sendCallback: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, sendCallback: false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left)
            return;
        InternalToggle();
    }

    public virtual void OnSubmit(BaseEventData eventData) => InternalToggle();

    protected override void OnEnable()
    {
        base.OnEnable();
        SetToggleGroup(_group, setMemberValue: false);
        PlayEffect(true);
    }

    protected override void OnDisable()
    {
        SetToggleGroup(null, setMemberValue: false);
        base.OnDisable();
    }

    protected override void Start() => PlayEffect(true);

    private void SetToggleGroup(ToggleGroup? newGroup, bool setMemberValue)
    {
        _group?.UnregisterToggle(this);
        if (setMemberValue)
            _group = newGroup;
        if (newGroup is not null && IsActiveAndEnabled)
        {
            newGroup.RegisterToggle(this);
            if (_isOn)
                newGroup.NotifyToggleOn(this);
        }
    }

    private void Set(bool value, bool sendCallback)
    {
        if (_isOn == value)
            return;
        _isOn = value;
        if (_group is { IsActiveAndEnabled: true } g && IsActiveAndEnabled && (_isOn || (!g.AnyTogglesOn() && !g.allowSwitchOff)))
        {
            // A group that may not switch off keeps this one on.
            _isOn = true;
            g.NotifyToggleOn(this, sendCallback);
        }
        PlayEffect(toggleTransition == ToggleTransition.None);
        if (sendCallback)
            onValueChanged.Invoke(_isOn);
    }

    private void InternalToggle()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        isOn = !isOn;
    }

    // The check mark fades through its renderer's alpha, which needs no mesh rebuild.
    private void PlayEffect(bool instant)
    {
        if (graphic.IsAlive())
            graphic.CrossFadeAlpha(_isOn ? 1f : 0f, instant ? 0f : 0.1f, ignoreTimeScale: true);
    }
}
