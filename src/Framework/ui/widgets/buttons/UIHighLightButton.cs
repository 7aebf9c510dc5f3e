using GameEngine.UI;

namespace QuorvaneUI;

/// <summary>
/// Lights its target through the target's effect group while pressed and turns the glow off on release;
/// a press on a non-interactable button is ignored.
/// </summary>
public sealed class UIHighLightButton : Behaviour
{
    [Serialized] public SceneObject? target;

    private Button? _button;
    private UIEffectGroup? _effect;
    private UIPressEvent? _eventTrigger;

    public UIEffectGroup? effect => _effect;

    protected override void Awake()
    {
        if (!target.IsAlive())
            target = SceneObject;
        _button = SceneObject.GetComponent<Button>();
        if (_button.IsAlive())
            _button.transition = Selectable.Transition.None;
        _effect = target.GetComponent<UIEffectGroup>()
            ?? SceneObject.GetComponent<UIEffectGroup>()
            ?? target.AddComponent<UIEffectGroup>();
        _eventTrigger = PressListening.Listen(SceneObject, OnPressDown, OnPressUp);
    }

    protected override void OnDestroy() => PressListening.StopListening(_eventTrigger, OnPressDown, OnPressUp);

    private void OnPressDown() => SetGlow(true);

    private void OnPressUp() => SetGlow(false);

    private void SetGlow(bool on)
    {
        if (_button.IsAlive() && _button.interactable && _effect.IsAlive())
            _effect.enableGlow = on;
    }
}
