/*
 * Update polls the covered height each frame and compares it with the height last applied,
 * _curKeyboardHeight, where 0 means the keyboard is down; the pair decides between show, hide and
 * resize. Showing and hiding go through AutoAdapt and AutoRestore, which move this component's
 * items first and then the adapters registered with UIKeyboardAdapter. Awake subscribes to the
 * field's end of editing and OnDestroy unsubscribes, while OnEnable and OnDisable set and restore
 * the static TouchScreenKeyboard.hideInput flag.
 */
using System.Globalization;
using GameEngine.UI;

/// <summary>
/// Watches the soft keyboard of one input field every frame: reports it shown and hidden on its event hub, slides
/// its own items and every registered adapter above it and back in real time, forces or restores the keyboard's
/// input line while enabled, and reports the end of editing (<see cref="UIEventType.OnEndSuccess"/> when confirmed).
/// </summary>
public sealed partial class UIKeyboard : Behaviour
{
    // The keyboard's own input line adds this much above the keys.
    private const int InputLineHeight = 180;

    [Serialized] private InputField? _inputField;
    [Serialized] private InputHideType _hideInput;
    [Serialized] private UIEvent? _uiEvent;
    [Serialized] private float _adapterTime = 1;
    [Serialized] private List<UIKeyboardAdapterItem> _adapterItems = new();

    private TouchScreenKeyboard? _keyboard;
    /// <summary>
    /// The field subscribed to in Awake, held apart from _inputField so that OnDestroy unsubscribes
    /// from that same field even if inputField was reassigned.
    /// </summary>
    private InputField? _listened;
    private bool _isLastKeyboardHideInput;
    private float _curKeyboardHeight;

    public InputField? inputField { get => _inputField; set => _inputField = value; }

    public InputHideType hideInput { get => _hideInput; set => _hideInput = value; }

    public UIEvent? uiEvent { get => _uiEvent; set => _uiEvent = value; }

    public float adapterTime { get => _adapterTime; set => _adapterTime = value; }

    public List<UIKeyboardAdapterItem> adapterItems => _adapterItems;

    public TouchScreenKeyboard? keyboard => _keyboard ?? (_inputField.IsAlive() ? _inputField!.touchScreenKeyboard : null);

    /// <summary>
    /// The keyboard's height in screen pixels: what the app view's visible frame leaves of the screen, plus the input
    /// line when the keyboard shows one; 0 when nothing is covered.
    /// </summary>
    public static float GetTouchKeyboardHeight()
    {
        var view = AppView.Current;
        QVDebug.LogWarning(string.Format(CultureInfo.InvariantCulture, "GetTouchKeyboardHeight [{0}]", view?.Name), QVLogFlags.Default);
        if (view is null)
            return 0;
        var frame = view.VisibleFrameHeight;
        QVDebug.LogWarning(string.Format(CultureInfo.InvariantCulture, "GetTouchKeyboardHeight [{0}] [{1}]", Screen.height, frame), QVLogFlags.Default);
        var covered = Screen.height - frame;
        if (covered == 0)
            return 0;
        // With a 2400 pixel screen and a 1500 pixel frame, covered is 900: the result is 900 with
        // the input line hidden and 1080 with it showing.
        return TouchScreenKeyboard.hideInput ? covered : covered + InputLineHeight;
    }

    public float GetKeyboardHeight() => keyboard is null ? 0 : GetTouchKeyboardHeight();

    public void AutoAdapt(bool isStart, float keyboardHeight)
    {
        // Clearing the stored height lets a start pass the equality check below even when that
        // height is already applied; a start with height 0 still returns there.
        if (isStart)
            _curKeyboardHeight = 0;
        if (_curKeyboardHeight == keyboardHeight)
            return;
        _curKeyboardHeight = keyboardHeight;
        foreach (var item in _adapterItems)
        {
            if (isStart)
                item.BeginMove(_adapterTime, true);
            item.Adapt(keyboardHeight);
        }
        UIKeyboardAdapter.AutoAdapt(isStart, _adapterTime, keyboardHeight);
    }

    public void AutoRestore()
    {
        // Back to 0, so that Update takes the next nonzero height as a new show, not a resize.
        _curKeyboardHeight = 0;
        foreach (var item in _adapterItems)
        {
            item.BeginMove(_adapterTime, false);
            item.Restore();
        }
        UIKeyboardAdapter.AutoRestore(_adapterTime);
    }

    public void Print()
    {
        var current = keyboard;
        QVDebug.LogWarning(
            string.Format(CultureInfo.InvariantCulture, "Keyboard {0} {1} {2} {3}", current, current?.active, TouchScreenKeyboard.area, TouchScreenKeyboard.hideInput),
            QVLogFlags.Default);
    }

    public void Activate()
    {
    }

    public void InActivate() => _keyboard = null;

    public void SetEditorKeyboardHeight(float height)
    {
    }

    protected override void Awake()
    {
        if (!_inputField.IsAlive())
            return;
        _listened = _inputField;
        _listened!.onEndEdit.AddListener(OnEndEdit);
    }

    protected override void OnEnable()
    {
        if (_hideInput == InputHideType.None)
            return;
        // The flag is static, so its prior value is kept for OnDisable and for the hide branch of
        // Update to put back.
        _isLastKeyboardHideInput = TouchScreenKeyboard.hideInput;
        TouchScreenKeyboard.hideInput = _hideInput == InputHideType.Hide;
    }

    protected override void OnDisable()
    {
        if (_hideInput != InputHideType.None)
            TouchScreenKeyboard.hideInput = _isLastKeyboardHideInput;
    }

    protected override void Start()
    {
        // With no items and no registered adapters nothing here needs the camera, so the tag
        // lookup is skipped.
        if (_adapterItems.Count == 0 && UIKeyboardAdapter.AllKeyboardAdapters.Count == 0)
            return;
        var camera = Objects.FindWithTag("UICamera")?.GetComponent<Camera>();
        foreach (var item in _adapterItems)
            item.uiCamera = camera;
        UIKeyboardAdapter.UpdateCamera(camera);
    }

    protected override void Update()
    {
        var height = keyboard is null ? 0 : GetTouchKeyboardHeight();
        var current = _curKeyboardHeight;
        if (current == 0 && height != 0)
        {
            // The hide branch puts the saved flag back while this component stays enabled, so a
            // later show has to force it again.
            if (_hideInput != InputHideType.None)
                TouchScreenKeyboard.hideInput = _hideInput == InputHideType.Hide;
            Fire(UIEventType.OnActive);
            AutoAdapt(true, height);
        }
        else if (current != 0 && height == 0)
        {
            if (_hideInput != InputHideType.None)
                TouchScreenKeyboard.hideInput = _isLastKeyboardHideInput;
            Fire(UIEventType.OnInActive);
            AutoRestore();
        }
        else if (current != 0 && height != current)
        {
            // A resize, say from 900 to 1080, passes on the new height without BeginMove and
            // without firing an event.
            foreach (var item in _adapterItems)
                item.Adapt(height);
            UIKeyboardAdapter.AdaptAll(height);
            _curKeyboardHeight = height;
        }
        // Stepping after the branches gives a move begun in this frame its first step at once, and
        // continues it in later frames when the height no longer changes.
        foreach (var item in _adapterItems)
            item.StepMove();
    }

    protected override void OnDestroy() => _listened?.onEndEdit.RemoveListener(OnEndEdit);

    private void OnEndEdit(string text)
    {
        Fire(UIEventType.OnEnd);
        // OnEnd comes first in either case; an edit whose keyboard is gone or has a status other
        // than Done gives OnEnd alone.
        if (_listened?.touchScreenKeyboard is { status: TouchScreenKeyboardStatus.Done })
            Fire(UIEventType.OnEndSuccess);
    }

    private void Fire(UIEventType type)
    {
        if (_uiEvent.IsAlive())
            _uiEvent!.FireUIEvent(type);
    }
}
