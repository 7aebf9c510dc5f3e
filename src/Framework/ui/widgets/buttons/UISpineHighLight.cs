using GameEngine.UI;

namespace QuorvaneUI;

/// <summary>
/// Highlights a UI skeleton while its button is pressed: the controller on its own object, else the first one
/// beneath it (inactive ones included); a press on a non-interactable button is ignored.
/// </summary>
public sealed class UISpineHighLight : Behaviour
{
    private Button? _button;
    private SpineUIHelper? _targetSpine;
    private UIPressEvent? _eventTrigger;

    protected override void Awake()
    {
        _button = SceneObject.GetComponent<Button>();
        _targetSpine = SceneObject.GetComponent<SpineUIHelper>() ?? SceneObject.GetComponentInChildren<SpineUIHelper>(true);
        _eventTrigger = PressListening.Listen(SceneObject, OnPressDown, OnPressUp);
    }

    protected override void OnDestroy() => PressListening.StopListening(_eventTrigger, OnPressDown, OnPressUp);

    private void OnPressDown() => SetHighLight(true);

    private void OnPressUp() => SetHighLight(false);

    private void SetHighLight(bool on)
    {
        if (_button.IsAlive() && _button.interactable && _targetSpine.IsAlive())
            _targetSpine.SetSpineHighLight(on);
    }
}
