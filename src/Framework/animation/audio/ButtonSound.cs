using GameEngine.UI;

/// <summary>Plays <see cref="clickSound"/> whenever the button of its object is clicked.</summary>
public sealed class ButtonSound : Behaviour
{
    [Serialized] private string _clickSound = "";
    private Button? _clickButton;

    public string clickSound
    {
        get => _clickSound;
        set => _clickSound = value ?? "";
    }

    protected override void Start()
    {
        _clickButton = GetComponent<Button>();
        _clickButton?.onClick.AddListener(PlayClickSound);
    }

    // Drops every run-time listener of the button, not only this one.
    protected override void OnDestroy() => _clickButton?.onClick.RemoveAllListeners();

    private void PlayClickSound() => AudioManager.INSTANCE.PlaySound(_clickSound, false, -1);
}
