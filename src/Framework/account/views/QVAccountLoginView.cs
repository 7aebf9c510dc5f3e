/*
 * Lets a player ask for an SMS code and then hand phone number and code to the loading UI, which
 * takes the login further. Each opening goes through InitializeForOpen, which fills the field and
 * may request a code by itself. RequestCode and OnCodeAnswer share one countdown routine and its
 * end time with OnEnable, so a running cooldown outlasts closing and reopening the view. Edits in
 * either field lead to UpdateLoginButton, which alone decides whether login can be pressed.
 */
using System.Collections;
using System.Globalization;
using GameEngine.UI;

namespace QV.AccountSystem;

/// <summary>The phone login view, "LoginView": phone number, SMS code and the login button.</summary>
public sealed class QVAccountLoginView : View
{
    private const int CodeCooldownSeconds = 60;

    [Serialized] private Text? _title = null;
    [Serialized] private Text? _message = null;
    [Serialized] private Text? _btnLoginLabel = null;
    [Serialized] private Text? _labelGetCode = null;
    [Serialized] private InputField? _inputMobile = null;
    [Serialized] private InputField? _inputCode = null;
    [Serialized] private Button? _btnLogin = null;
    [Serialized] private Button? _btnClose = null;
    [Serialized] private Button? _btnGetCode = null;

    private OpenOptions _options = new();

    // Real time since start-up, so a paused or slowed game cannot shorten the cooldown.
    private float _requestCodeCDEndTime;

    /// <summary>What the view was last opened with.</summary>
    public OpenOptions options => _options;

    /// <summary>When the get-code cooldown ends, in real seconds since start-up; 0 before the first request.</summary>
    public float requestCodeCDEndTime => _requestCodeCDEndTime;

    public InputField? inputMobile => _inputMobile;

    public InputField? inputCode => _inputCode;

    public Button? btnLogin => _btnLogin;

    public Button? btnClose => _btnClose;

    public Button? btnGetCode => _btnGetCode;

    public Text? labelGetCode => _labelGetCode;

    public Text? title => _title;

    public Text? message => _message;

    public Text? btnLoginLabel => _btnLoginLabel;

    protected override void OnEnable()
    {
        // With an end time of 100 and a clock at 75.5, 24.5 seconds remain; Cooldown then computes
        // 75.5 + 24.5, so resuming leaves the end time where it was.
        var remaining = _requestCodeCDEndTime - Time.realtimeSinceStartup;
        if (remaining > 0)
            StartCooldown(remaining);
        else
            EnableGetCode();
    }

    protected override void Start()
    {
        // Listeners are added here and not in InitializeForOpen, which runs per opening and would
        // stack a second handler on each control.
        _btnLogin?.onClick.AddListener(OnLoginClicked);
        _btnClose?.onClick.AddListener(OnCloseClicked);
        _btnGetCode?.onClick.AddListener(RequestCode);
        _inputMobile?.onValueChanged.AddListener(OnInputChanged);
        _inputCode?.onValueChanged.AddListener(OnInputChanged);
    }

    /// <summary>Called right after the view was pushed, with the number to show and whether to ask for a code at once.</summary>
    public void InitializeForOpen(OpenOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options = options;
        SetText(_title, "账号登录");
        SetText(_message, "通过手机号，登录澜汐游戏通行证");
        SetText(_btnLoginLabel, "立即登录");
        // Must precede RequestCode, which reads the number from the field and not from the
        // options. No change event is raised, hence the explicit UpdateLoginButton at the end.
        _inputMobile?.SetTextWithoutNotify(options.phoneNum);
        // An automatic request needs a well-formed number and an elapsed cooldown, so reopening
        // the view during a countdown sends no second SMS. The end time starts at 0, which lets
        // the first request through.
        if (options.isNeedSend && Utils.CheckPhoneNumberFormat(options.phoneNum) && _requestCodeCDEndTime <= Time.realtimeSinceStartup)
            RequestCode();
        UpdateLoginButton();
    }

    /// <summary>Ends the cooldown: the get-code button reads "获取验证码" and can be pressed again.</summary>
    public void EnableGetCode()
    {
        SetText(_labelGetCode, "获取验证码");
        if (_btnGetCode is not null)
            _btnGetCode.interactable = true;
        // Stops a countdown that is still running when a failed request ends it early; otherwise
        // its next tick would overwrite the label.
        StopAllRoutines();
    }

    private string PhoneNumber => _inputMobile?.text ?? "";

    private string Code => _inputCode?.text ?? "";

    private void RequestCode()
    {
        QVAccountApi.RecordStep("LoginStepPhone_2");
        var phone = PhoneNumber;
        if (!Utils.CheckPhoneNumberFormat(phone))
            return;
        // The cooldown starts before the request goes out, so the button is already locked while
        // the answer is pending and a failure has a countdown to cancel.
        StartCooldown(CodeCooldownSeconds);
        QVAccountNetwork.RequestSMSVerifyCode(phone, OnCodeAnswer);
    }

    /// <summary>
    /// Success leaves the countdown running; a failure unlocks the button at once so the player can
    /// try again.
    /// </summary>
    private void OnCodeAnswer(CommonResponse answer)
    {
        if (answer.errcode == ResultCode.Success)
            return;
        QVAccountApi.RecordStep("LoginStepPhone_-2");
        EnableGetCode();
        EngineLog.LogError(string.Format(CultureInfo.InvariantCulture, "get verify code failed :{0},{1}", answer.errcode, answer.errmsg));
        NativeDialogs.Show("获取验证码失败", QVAccountApi.GetErrorStrings(answer.errcode, answer.errmsg), "确定");
    }

    private void StartCooldown(float seconds)
    {
        // Only one countdown may run, or two would write different numbers to the same label.
        StopAllRoutines();
        StartRoutine(Cooldown(seconds));
    }

    private IEnumerator Cooldown(float seconds)
    {
        if (_btnGetCode is not null)
            _btnGetCode.interactable = false;
        _requestCodeCDEndTime = Time.realtimeSinceStartup + seconds;
        while (seconds > 0)
        {
            // Rounds down: 60 shows 60, 59 and so on to 1, while a resumed 24.5 shows 24 down to
            // 0, taking 25 waits.
            SetText(_labelGetCode, string.Format(CultureInfo.InvariantCulture, "{0}秒后重新获取", (int)MathF.Floor(seconds)));
            seconds -= 1;
            yield return new WaitForSeconds(1);
        }
        EnableGetCode();
    }

    private void OnInputChanged(string _) => UpdateLoginButton();

    private void UpdateLoginButton()
    {
        if (_btnLogin is not null)
            _btnLogin.interactable = Utils.CheckPhoneNumberFormat(PhoneNumber) && Utils.CheckCodeFormat(Code);
    }

    /// <summary>
    /// Does no format check of its own and relies on UpdateLoginButton keeping the button disabled
    /// until both fields pass. The phone number serves as both account id and display name.
    /// </summary>
    private void OnLoginClicked()
    {
        QVAccountApi.RecordStep("LoginStepPhone_3");
        var phone = PhoneNumber;
        QVAccountApi.OpenLoadingUI(new QVAccountLoadingView.LoadingOptions
        {
            loadingType = QVAccountLoadingView.LoadingType.LoadingWithRemoteCheck,
            loginType = LoginType.Phone,
            idValue = phone,
            displayName = phone,
            code = Code,
        });
    }

    private static void OnCloseClicked()
    {
        QVAccountApi.RecordStep("LoginStepPhone_-1");
        QVAccountApi.OpenAccountUI();
    }

    private static void SetText(Text? label, string value)
    {
        if (label is not null)
            label.text = value;
    }

    /// <summary>The options of one opening of the phone login view.</summary>
    public sealed class OpenOptions
    {
        public string phoneNum = "";
        public bool isNeedSend;
    }
}
