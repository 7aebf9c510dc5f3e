using System.Collections;
using System.Globalization;
using System.Numerics;
using GameEngine.UI;

namespace QV.AccountSystem;

/// <summary>
/// The account chooser, "AccountView" on the account canvas: the remembered accounts, the login buttons, the agreement
/// toggle and the links to the agreement and privacy pages. Every login handler needs the toggle on; off, it only
/// shows the toast. Main thread only.
/// </summary>
public sealed class QVAccountView : View
{
    private const int ListWidth = 720;
    private const int RowHeight = 100;
    private const float ToastSeconds = 2f;

    [Serialized] private InputField? _phoneNumber = null;
    [Serialized] private Button? _loginButton = null;
    [Serialized] private Button? _phoneButton = null;
    [Serialized] private Button? _qqButton = null;
    [Serialized] private Button? _weixinButton = null;
    [Serialized] private Button? _iosButton = null;
    [Serialized] private Button? _taptapButton = null;
    [Serialized] private Toggle? _toggleButton = null;
    [Serialized] private Button? _moreButton = null;
    [Serialized] private Button? _hideMoreButton = null;
    [Serialized] private ScrollRect? _scrollView = null;
    [Serialized] private RectTransform[] _samplerList = [];
    [Serialized] private RectTransform? _newTrans = null;
    [Serialized] private Button? _button1 = null;
    [Serialized] private Button? _button2 = null;
    [Serialized] private Button? _closeButton = null;
    [Serialized] private Image? _iconImage = null;
    [Serialized] private RectTransform? _toastDialog = null;

    /// <summary>Lays the login buttons out in a row; its spacing follows how many are shown.</summary>
    public GridLayoutGroup? loginIconGrid;

    // Fetched on the first opening and kept for the canvas's life, whatever the answer's code.
    private RemoteLimitConfig? _config;
    private int _accountIndex = -1;

    /// <summary>The build's platform name, "Android" or "IOS".</summary>
    public static string platform => ThirdLoginUtil.platform;

    /// <summary>Login type of the selected account; <see cref="LoginType.Phone"/> for a newly typed number.</summary>
    public LoginType currnetType { get; private set; } = LoginType.Phone;

    /// <summary>Index of the selected history account (most recent first), or -1 for a newly typed number.</summary>
    public int accountIndex => _accountIndex;

    /// <summary>The remote configuration once its answer arrived; null before.</summary>
    public RemoteLimitConfig? config => _config;

    public InputField? phoneNumber => _phoneNumber;

    public Button? loginButton => _loginButton;

    public Button? phoneButton => _phoneButton;

    public Button? qqButton => _qqButton;

    public Button? weixinButton => _weixinButton;

    public Button? iosButton => _iosButton;

    public Button? taptapButton => _taptapButton;

    public Toggle? toggleButton => _toggleButton;

    public Button? moreButton => _moreButton;

    public Button? hideMoreButton => _hideMoreButton;

    public ScrollRect? scrollView => _scrollView;

    public IReadOnlyList<RectTransform> samplerList => _samplerList;

    public RectTransform? newTrans => _newTrans;

    public Button? button1 => _button1;

    public Button? button2 => _button2;

    public Button? closeButton => _closeButton;

    public Image? iconImage => _iconImage;

    public RectTransform? toastDialog => _toastDialog;

    private bool IsAgreed => _toggleButton is { isOn: true };

    private static List<QVAccount> History => QVAccountManager.accountList.histroyAccounts;

    protected override void Start()
    {
        _loginButton?.onClick.AddListener(loginBtnClick);
        _phoneButton?.onClick.AddListener(OnPhoneClicked);
        _weixinButton?.onClick.AddListener(OnWeixinClicked);
        _qqButton?.onClick.AddListener(OnQQClicked);
        _iosButton?.onClick.AddListener(OnIosClicked);
        _taptapButton?.onClick.AddListener(OnTaptapClicked);
        _toggleButton?.onValueChanged.AddListener(static isOn => QVAccountManager.isGouAgreed = isOn);
        _moreButton?.onClick.AddListener(showScrollView);
        _closeButton?.onClick.AddListener(static () =>
        {
            QVAccountCanvas.GetInstance();
            QVAccountCanvas.SetCanvasActive(false);
        });
        _button1?.onClick.AddListener(static () => Application.OpenURL(QVAccountApi.RequireConfig().userAgreementUrl));
        _button2?.onClick.AddListener(static () => Application.OpenURL(QVAccountApi.RequireConfig().privacyPolicyUrl));
        _phoneNumber?.onEndEdit.AddListener(_ => _accountIndex = -1);
    }

    /// <summary>Prepares the chooser each time the login flow opens it.</summary>
    public void InitializeOnOpen()
    {
        var cfg = QVAccountApi.RequireConfig();
        if (_config is null)
            QVAccountNetwork.GetConfigMsgData(OnConfigAnswer);
        if (_toggleButton is not null)
            _toggleButton.isOn = QVAccountManager.isGouAgreed;
        HideList();
        SetShown(_toastDialog, false);

        var history = History;
        string shown;
        if (QVAccountManager.current is { } current && QVAccountManager.isLogin)
        {
            shown = current.displayName;
            currnetType = current.loginType;
            _accountIndex = QVAccountManager.accountList.GetAccountIndexByQVID(current.qvId);
        }
        else if (history.Count == 0)
        {
            shown = "";
            SetShown(_moreButton, false);
            _accountIndex = -1;
            currnetType = LoginType.Phone;
        }
        else
        {
            shown = history[0].displayName;
            _accountIndex = 0;
            currnetType = history[0].loginType;
            SetShown(_moreButton, true);
        }
        SetIcon(_iconImage, currnetType);
        ConfigureInput(shown);

        SetShown(_closeButton, cfg.isLoginCloseButton);
        SetShown(_qqButton, cfg.isLoginQQ && ThirdLoginUtil.CheckQQSupport());
        SetShown(_weixinButton, cfg.isLoginWeixin && ThirdLoginUtil.CheckWXSupport());
        SetShown(_taptapButton, cfg.isLoginTaptap);
        SetShown(_iosButton, platform == "IOS");
        SpaceLoginButtons();
    }

    /// <summary>Logs in with what the field holds: the selected history account, or a newly typed phone number.</summary>
    public void loginBtnClick()
    {
        if (!IsAgreed)
        {
            StartRoutine(ShowToast());
            return;
        }
        if (SelectedAccount() is { } account)
        {
            QVAccountApi.TryLogin(account.loginType, account.idValue);
            return;
        }
        var text = _phoneNumber?.text ?? "";
        if (Utils.CheckPhoneNumberFormat(text))
            QVAccountApi.TryLogin(LoginType.Phone, text);
        else
            NativeDialogs.Show("手机号码格式错误", "请输入正确的手机号码", "确定");
    }

    /// <summary>Opens the history list, sized by the number of accounts, with its first three rows filled.</summary>
    public void showScrollView()
    {
        var history = History;
        if (_scrollView is not null)
        {
            _scrollView.rectTransform.sizeDelta = new Vector2(ListWidth, RowHeight * history.Count + RowHeight);
            _scrollView.SceneObject.SetActive(true);
        }
        if (_hideMoreButton is not null)
        {
            _hideMoreButton.SceneObject.SetActive(true);
            _hideMoreButton.onClick.RemoveAllListeners();
            _hideMoreButton.onClick.AddListener(HideList);
        }
        for (var i = 0; i < 3 && i < _samplerList.Length; i++)
        {
            var row = _samplerList[i];
            if (!row.IsAlive())
                continue;
            if (i >= history.Count)
            {
                row.SceneObject.SetActive(false);
                continue;
            }
            row.SceneObject.SetActive(true);
            var account = history[i];
            if (Child<Text>(row, "Text") is { } label)
                label.text = account.displayName;
            SetIcon(Child<Image>(row, "Icon"), account.loginType);
            var index = i;
            Rewire(Child<Button>(row, "Button"), () => SelectRow(index));
            Rewire(Child<Button>(row, "DeleteButton"), () => DeleteRow(index));
        }
        if (_newTrans.IsAlive())
            Rewire(Child<Button>(_newTrans, "Button"), () =>
            {
                _accountIndex = -1;
                resetAccount();
                HideList();
            });
    }

    /// <summary>Shows the selected account (or an empty phone field) with its icon and field settings.</summary>
    public void resetAccount()
    {
        SetShown(_moreButton, History.Count > 0);
        EngineLog.Log("_accountIndex" + _accountIndex.ToString(CultureInfo.InvariantCulture));
        var account = SelectedAccount();
        currnetType = account?.loginType ?? LoginType.Phone;
        SetIcon(_iconImage, currnetType);
        ConfigureInput(account?.displayName ?? "");
    }

    /// <summary>Shows the toast for two seconds of scaled time; every tap runs its own, and the first to end hides it.</summary>
    public IEnumerator ShowToast()
    {
        SetShown(_toastDialog, true);
        yield return new WaitForSeconds(ToastSeconds);
        SetShown(_toastDialog, false);
    }

    private void OnConfigAnswer(GetConfigMsgResponse answer)
    {
        if (string.IsNullOrEmpty(answer.msg))
            answer.msg = "{}";
        try
        {
            _config = JsonRecord.FromJson<RemoteLimitConfig>(answer.msg);
        }
        catch (FormatException e)
        {
            // Asked again on the next opening; the toggle keeps the player's choice meanwhile.
            EngineLog.LogError("the chooser's remote configuration is not readable: " + e.Message);
            return;
        }
        if (_toggleButton is not null)
            _toggleButton.isOn = _config.android?.autoAgreeTerms == true || QVAccountManager.isGouAgreed;
    }

    private void OnPhoneClicked()
    {
        if (!CheckAgreed())
            return;
        QVAccountApi.PhoneLogin(_phoneNumber?.text ?? "", false, static _ => { });
        QVAccountApi.RecordStep(RecordStepName.LoginStepPhone + "0");
    }

    private void OnWeixinClicked()
    {
        if (!CheckAgreed())
            return;
        QVAccountApi.WechatLoginStart();
        QVAccountApi.RecordStep(RecordStepName.LoginStepWechat + "0");
    }

    private void OnQQClicked()
    {
        if (!CheckAgreed())
            return;
        QVAccountApi.QQLoginStart();
        QVAccountApi.RecordStep(RecordStepName.LoginStepQQ + "0");
    }

    private void OnIosClicked()
    {
        if (!CheckAgreed())
            return;
        QVAccountApi.AppleLoginStart();
        QVAccountApi.RecordStep(RecordStepName.LoginStepIos + "0");
    }

    private void OnTaptapClicked()
    {
        if (CheckAgreed())
            QVAccountApi.RecordStep(RecordStepName.LoginStepTaptap + "0");
    }

    /// <summary>True when the toggle is on; otherwise starts the toast.</summary>
    private bool CheckAgreed()
    {
        if (IsAgreed)
            return true;
        StartRoutine(ShowToast());
        return false;
    }

    private void SelectRow(int index)
    {
        _accountIndex = index;
        resetAccount();
        HideList();
    }

    private void DeleteRow(int index)
    {
        var history = History;
        if (index >= history.Count)
            return;
        var qvId = history[index].qvId;
        NativeDialogs.Show("删除确认", "你确定要删除吗？", "确定", "取消", answer =>
        {
            if (answer != 0)
                return;
            QVAccountManager.DeleteByQvId(qvId);
            showScrollView();
            _accountIndex = -1;
            resetAccount();
        });
    }

    /// <summary>The history account at the selected index; null for a new number or an index the history no longer has.</summary>
    private QVAccount? SelectedAccount()
    {
        var history = History;
        return _accountIndex >= 0 && _accountIndex < history.Count ? history[_accountIndex] : null;
    }

    /// <summary>A new or phone account takes up to 11 digits; a provider account shows its name, read-only.</summary>
    private void ConfigureInput(string shown)
    {
        if (_phoneNumber is null)
            return;
        var editable = _accountIndex < 0 || currnetType == LoginType.Phone;
        _phoneNumber.contentType = editable ? InputField.ContentType.IntegerNumber : InputField.ContentType.Standard;
        _phoneNumber.characterLimit = editable ? 11 : 30;
        _phoneNumber.interactable = editable;
        _phoneNumber.text = shown;
    }

    private void SpaceLoginButtons()
    {
        if (loginIconGrid is null)
            return;
        var shown = 1 + Count(_qqButton) + Count(_weixinButton) + Count(_taptapButton) + Count(_iosButton);
        var spacing = shown >= 5 ? 40 : shown == 4 ? 70 : 120;
        loginIconGrid.spacing = new Vector2(spacing, 0);
    }

    private void HideList()
    {
        SetShown(_scrollView, false);
        SetShown(_hideMoreButton, false);
    }

    private static int Count(Component? button) => button.IsAlive() && button.SceneObject.ActiveSelf ? 1 : 0;

    private static void SetIcon(Image? image, LoginType loginType)
    {
        if (image is not null)
            image.sprite = Resources.Load<Sprite>(Utils.GetIconImageName(loginType));
    }

    private static void SetShown(Component? control, bool shown) => control?.SceneObject.SetActive(shown);

    private static T? Child<T>(Transform row, string name) where T : Component => row.Find(name)?.SceneObject.GetComponent<T>();

    private static void Rewire(Button? button, Action handler)
    {
        if (button is null)
            return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(handler);
    }
}
