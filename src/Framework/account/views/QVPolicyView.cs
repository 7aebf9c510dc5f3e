/*
 * Asks the player to accept the agreement and privacy policy, using one of two sets of label and
 * link buttons chosen by the configured platform. Awake saves the label templates, and
 * InitializeOnOpen fills the chosen one and stores the callback for this opening. Accept records
 * the consent and runs that callback, while Decline asks once more before quitting the game.
 */
using System.Globalization;
using GameEngine.UI;

namespace QV.AccountSystem;

/// <summary>The user agreement and privacy policy view, "PolicyView" (landscape) or "PolicyView_Vertial" (portrait).</summary>
public sealed class QVPolicyView : View
{
    [Serialized] private Text? _textLabel_android = null;
    [Serialized] private Text? _textLabel_ios = null;
    [Serialized] private Button? _noBtn = null;
    [Serialized] private Button? _yesBtn = null;
    [Serialized] private Button? _button1_android = null;
    [Serialized] private Button? _button2_android = null;
    [Serialized] private Button? _button1_ios = null;
    [Serialized] private Button? _button2_ios = null;

    /// <summary>The labels' designer texts, format strings with "{0}" for the game's name.</summary>
    public string iosText { get; private set; } = "";

    public string androidText { get; private set; } = "";

    /// <summary>Runs when the player accepts; null when nothing waits for the answer.</summary>
    public Action? yesCallback { get; private set; }

    public Text? textLabelAndroid => _textLabel_android;

    public Text? textLabelIos => _textLabel_ios;

    public Button? noBtn => _noBtn;

    public Button? yesBtn => _yesBtn;

    public Button? button1Android => _button1_android;

    public Button? button2Android => _button2_android;

    public Button? button1Ios => _button1_ios;

    public Button? button2Ios => _button2_ios;

    protected override void Awake()
    {
        // The templates must be saved before InitializeOnOpen writes to a label. Formatting the
        // label's own text would work once only: after "{0}" has become the game's name, a later
        // opening could not insert a new one.
        iosText = _textLabel_ios?.text ?? "";
        androidText = _textLabel_android?.text ?? "";
    }

    protected override void Start()
    {
        _yesBtn?.onClick.AddListener(Accept);
        _noBtn?.onClick.AddListener(Decline);
        _button1_android?.onClick.AddListener(OpenUserAgreement);
        _button1_ios?.onClick.AddListener(OpenUserAgreement);
        _button2_android?.onClick.AddListener(OpenPrivacyPolicy);
        _button2_ios?.onClick.AddListener(OpenPrivacyPolicy);
    }

    public void InitializeOnOpen(Action? callback)
    {
        var cfg = QVAccountApi.RequireConfig();
        // The comparison is exact, so any platform value other than "IOS" gets the Android set.
        var ios = cfg.platform == "IOS";
        ShowLabelSet(_textLabel_android, _button1_android, _button2_android, !ios);
        ShowLabelSet(_textLabel_ios, _button1_ios, _button2_ios, ios);
        var shown = ios ? _textLabel_ios : _textLabel_android;
        // Since the designer text is a format string, a literal brace in it has to be doubled or
        // string.Format throws.
        if (shown is not null)
            shown.text = string.Format(CultureInfo.InvariantCulture, ios ? iosText : androidText, cfg.gameName);
        yesCallback = callback;
        QVAccountApi.RecordStep("UserTermsShow");
    }

    private void Accept()
    {
        // Set before the callback runs, so code started by it already sees the agreement as given.
        QVAccountManager.isAgreed = true;
        Guarded.Invoke(yesCallback);
        QVAccountApi.RecordStep("AgreeUserTerms");
    }

    private static void Decline() =>
        NativeDialogs.Show("用户协议和隐私政策提示", "你确定要拒绝用户协议和隐私政策吗？拒绝后将直接退出游戏客户端。", "狠心离开", "返回",
            static answer =>
            {
                // Answer 0 is the first button, the one that leaves; any other answer keeps the
                // view open with nothing recorded.
                if (answer != 0)
                    return;
                // Recorded ahead of Quit, while the game is still running.
                QVAccountApi.RecordStep("RefuseUserTerms");
                Application.Quit();
            });

    private static void OpenUserAgreement() => Application.OpenURL(QVAccountApi.RequireConfig().userAgreementUrl);

    private static void OpenPrivacyPolicy() => Application.OpenURL(QVAccountApi.RequireConfig().privacyPolicyUrl);

    /// <summary>
    /// Switches a label together with its two link buttons, so links of the hidden platform cannot
    /// be pressed. Controls that are not assigned are skipped.
    /// </summary>
    private static void ShowLabelSet(Text? label, Button? first, Button? second, bool shown)
    {
        label?.SceneObject.SetActive(shown);
        first?.SceneObject.SetActive(shown);
        second?.SceneObject.SetActive(shown);
    }
}
