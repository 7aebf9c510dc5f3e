using GameEngine.UI;

namespace QV.AccountSystem;

/// <summary>The real-name reminder, "AntiReminderView", shown before the registration form when the configuration asks for it.</summary>
public sealed class QVAntiReminderView : View
{
    [Serialized] private Button? _btnLogin = null;

    public Button? btnLogin => _btnLogin;

    protected override void Start() => _btnLogin?.onClick.AddListener(static () => QVAccountApi.OpenAntiRegisterUI());
}
