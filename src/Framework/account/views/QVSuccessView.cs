using System.Collections;
using GameEngine.UI;

namespace QV.AccountSystem;

/// <summary>The welcome view, "SuccessView": the welcome line, shown for one second before the account canvas closes.</summary>
public sealed class QVSuccessView : View
{
    private const float ShownSeconds = 1f;

    [Serialized] private Text? _displayName = null;

    public Text? displayName => _displayName;

    /// <summary>Refreshes the view each time it is pushed.</summary>
    public void InitializeOnOpen()
    {
        var account = QVAccountManager.current;
        if (_displayName is not null)
            _displayName.text = (account is null ? "" : PhoneNameMask.ForDisplay(account.loginType, account.displayName)) + "，欢迎您进入游戏！";
        StartRoutine(CloseLater());
    }

    private static IEnumerator CloseLater()
    {
        yield return new WaitForSeconds(ShownSeconds);
        QVAccountCanvas.SetCanvasActive(false);
    }
}
