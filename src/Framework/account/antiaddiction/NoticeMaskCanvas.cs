using GameEngine.UI;

namespace QV.AccountSystem;

/// <summary>
/// The modal anti-addiction notice: created on first use from the built-in template "NoticeMaskCanvas" on a
/// canvas above the account canvas, kept across scene loads. It stays until the player confirms; a second
/// <see cref="Display"/> replaces the shown texts and action. Visibility is reported through
/// <see cref="QVAccountApi.onLimitUIVisibleChanged"/>. Main thread only.
/// </summary>
public sealed class NoticeMaskCanvas : Behaviour
{
    public const string TemplateName = "NoticeMaskCanvas";

    private static NoticeMaskCanvas? _instance;

    [Serialized] private Text? _title = null;
    [Serialized] private Text? _text = null;
    [Serialized] private Button? confirmButton = null;

    private Action? _onViewHide;
    private Action? _confirm;

    static NoticeMaskCanvas() => Engine.AddResetHandler(() => _instance = null);

    /// <summary>False while no notice exists (asking creates none); else whether its object is active.</summary>
    public static bool isActive => _instance.IsAlive() && _instance.SceneObject.ActiveSelf;

    public Text? title => _title;

    public Text? text => _text;

    public Button? button => confirmButton;

    public static NoticeMaskCanvas GetInstance()
    {
        if (_instance.IsAlive())
            return _instance;
        var template = Resources.Load<ObjectTemplate>(TemplateName)
            ?? throw new InvalidOperationException($"The built-in template \"{TemplateName}\" is missing.");
        var root = Objects.Instantiate(template);
        var notice = root.GetComponent<NoticeMaskCanvas>();
        if (notice is null || notice._title is null || notice._text is null || notice.confirmButton is null)
        {
            Objects.DestroyImmediate(root);
            throw new InvalidOperationException($"The template \"{TemplateName}\" lacks {nameof(NoticeMaskCanvas)} with its title, text and button.");
        }
        Objects.KeepAcrossSceneLoads(root);
        _instance = notice;
        return notice;
    }

    /// <summary>Shows the notice with these texts; confirming runs <see cref="DisplayOptions.onViewHide"/>, then hides it.</summary>
    public static void Display(DisplayOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var notice = GetInstance();
        notice._title!.text = options.title ?? "";
        notice._text!.text = options.content ?? "";
        notice._text.fontSize = options.fontSize;
        notice._onViewHide = options.onViewHide;
        var onClick = notice.confirmButton!.onClick;
        onClick.RemoveAllListeners();
        onClick.AddListener(notice._confirm ??= notice.Confirm);
        notice.SceneObject.SetActive(true);
        Guarded.Invoke(QVAccountApi.onLimitUIVisibleChanged, true);
    }

    private void Confirm()
    {
        var onViewHide = _onViewHide;
        _onViewHide = null;
        Guarded.Invoke(onViewHide, this);
        SceneObject.SetActive(false);
        Guarded.Invoke(QVAccountApi.onLimitUIVisibleChanged, false);
    }

    /// <summary>What a notice shows and what runs when it is confirmed.</summary>
    public sealed class DisplayOptions
    {
        public string title = "";
        public string content = "";
        public Action? onViewHide;
        public int fontSize = 40;
    }
}
