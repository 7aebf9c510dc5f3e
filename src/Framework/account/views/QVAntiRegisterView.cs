/*
 * Takes the player through real-name registration in two server calls, each started by the answer
 * to the one before. Verify checks the input locally and sends it, OnCheckAnswer passes the
 * returned id on for binding, and OnBindAnswer stores it and opens the loading UI. The overlay's
 * active state is the only busy flag: it goes on before the first call and off at whichever answer
 * ends the chain.
 */
using GameEngine.UI;

namespace QV.AccountSystem;

/// <summary>
/// The real-name registration form, "AntiRegisterView": checks the typed identity with the server, then binds the
/// returned real-name id to the current account; a busy overlay with a spinner covers the form meanwhile.
/// </summary>
public sealed class QVAntiRegisterView : View
{
    [Serialized] private InputField? _inputName = null;
    [Serialized] private InputField? _inputCode = null;
    [Serialized] private Button? _bindButton = null;
    [Serialized] private RectTransform? _circleBg = null;
    [Serialized] private RectTransform? _circle = null;

    public InputField? inputName => _inputName;

    public InputField? inputCode => _inputCode;

    public Button? bindButton => _bindButton;

    /// <summary>Whether the busy overlay is shown.</summary>
    public bool isBusy => _circleBg is not null && _circleBg.SceneObject.ActiveSelf;

    public RectTransform? circle => _circle;

    protected override void Start() => _bindButton?.onClick.AddListener(Verify);

    /// <summary>
    /// The spinner turns only while the overlay is active; without an overlay object isBusy is
    /// false and nothing spins.
    /// </summary>
    protected override void Update()
    {
        if (isBusy)
            QVAccountLoadingView.Spin(_circle);
    }

    /// <summary>Refreshes the form each time it is opened.</summary>
    public void InitializeOnOpen()
    {
        SetBusy(false);
        QVAccountApi.RecordStep("AuthenticationShow");
    }

    private void Verify()
    {
        var idNumber = _inputCode?.text ?? "";
        var name = _inputName?.text ?? "";
        // The id number is checked first, so with both fields wrong only its dialog appears.
        // Nothing is sent until both pass.
        if (!Utils.CheckIdCardNumberFormat(idNumber))
        {
            NativeDialogs.Show("身份证号错误", "请输入正确的身份证号", "确定");
            return;
        }
        if (!Utils.CheckRealNameFormat(name))
        {
            NativeDialogs.Show("名字错误", "请输入正确的名字", "确定");
            return;
        }
        SetBusy(true);
        QVAccountNetwork.CheckRealName(idNumber, name, OnCheckAnswer);
    }

    private void OnCheckAnswer(CheckRealNameResponse answer)
    {
        if (answer.errcode != ResultCode.Success)
        {
            SetBusy(false);
            NativeDialogs.Show("认证失败", QVAccountApi.GetErrorStrings(answer.errcode, answer.errmsg), "确定");
            return;
        }
        // The overlay stays on here, because the bind call follows directly and the form must not
        // be submitted again in between.
        var realNameId = answer.result.realNameId ?? "";
        // Read once and captured by the callback, so a later "noqvid" answer deletes the account
        // the bind was sent for, even if the current account has changed meanwhile.
        var qvId = QVAccountManager.currentAccountId ?? "";
        QVAccountNetwork.BindRealNameId(qvId, realNameId, bound => OnBindAnswer(qvId, realNameId, bound));
    }

    private void OnBindAnswer(string qvId, string realNameId, CommonResponse answer)
    {
        if (answer.errcode == ResultCode.Success)
        {
            QVAccountManager.UpdateAccountRealName(realNameId);
            QVAccountApi.OpenLoadingUIByLocalCheck();
            QVAccountApi.RecordStep("AuthenticationSuccess");
            SetBusy(false);
            return;
        }
        SetBusy(false);
        NativeDialogs.Show("认证绑定失败", QVAccountApi.GetErrorStrings(answer.errcode, answer.errmsg), "确定");
        // This message, compared exactly, means more than a failed bind: the local account is
        // removed and the player returns to the chooser.
        if (answer.errmsg == "noqvid")
        {
            QVAccountManager.DeleteByQvId(qvId);
            QVAccountApi.OpenAccountUI();
        }
    }

    private void SetBusy(bool busy) => _circleBg?.SceneObject.SetActive(busy);
}
