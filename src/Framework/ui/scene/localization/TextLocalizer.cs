/// <summary>
/// The text localiser kept across scene loads: the current language type, the texts registered for a refresh and the
/// updatable code's hooks. Every static operation returns quietly while there is no instance.
/// </summary>
public sealed class TextLocalizer : Behaviour
{
    private static readonly SceneSingleton<TextLocalizer> Singleton =
        new("TextLocalizer", SceneSingletonOptions.FindExisting | SceneSingletonOptions.KeepAcrossSceneLoads);

    private readonly Dictionary<UILocalizeText, string> _allLocalizerText = new();
    private readonly List<KeyValuePair<UILocalizeText, string>> _refreshSnapshot = new();
    private int _languageType;
    private int _typeEnglish;

    static TextLocalizer() => Engine.AddResetHandler(() =>
    {
        OnLocalizeText = null;
        OnRefreshAllText = null;
    });

    /// <summary>The text of a key in the current language; set by the updatable code.</summary>
    public static Func<string, string>? OnLocalizeText { get; set; }

    /// <summary>Called after every text was refreshed; set by the updatable code.</summary>
    public static Action? OnRefreshAllText { get; set; }

    public static TextLocalizer? instance => Singleton.Current;

    public static TextLocalizer INSTANCE => Singleton.Instance;

    public int languageType => _languageType;

    /// <summary>Language types below this one count as Chinese.</summary>
    public int typeEnglish => _typeEnglish;

    public IReadOnlyDictionary<UILocalizeText, string> allLocalizerText => _allLocalizerText;

    public static void Initialize(int languageType, int typeEnglish)
    {
        var localizer = INSTANCE;
        localizer._languageType = languageType;
        localizer._typeEnglish = typeEnglish;
    }

    public static int GetLanguageType() => instance?._languageType ?? 0;

    /// <summary>Whether the language (-1: the current one) is below <see cref="typeEnglish"/>; false without a localiser.</summary>
    public static bool IsChinese(int languageType = -1)
    {
        var localizer = instance;
        if (localizer is null)
            return false;
        var type = languageType == -1 ? localizer._languageType : languageType;
        return type < localizer._typeEnglish;
    }

    /// <summary>Puts the key's text and the language's font size on the text, unless it is already in the current language.</summary>
    public static void ExecLocalizeText(UILocalizeText uiText, string key)
    {
        var localizer = instance;
        if (localizer is null || uiText.languageType == localizer._languageType)
            return;
        uiText.languageType = localizer._languageType;
        var hook = OnLocalizeText;
        if (hook is not null && !string.IsNullOrEmpty(key) && uiText.uiText is { } text)
            text.text = hook(key);
        uiText.SetFontSize();
    }

    /// <summary>Switches to the language and localises every registered text; without the text hook nothing changes.</summary>
    public static void RefreshAllText(int languageType)
    {
        var localizer = instance;
        if (localizer is null || OnLocalizeText is null)
            return;
        localizer._languageType = languageType;
        // A hook may disable texts (and so unregister them) while the refresh runs.
        var snapshot = localizer._refreshSnapshot;
        snapshot.Clear();
        snapshot.AddRange(localizer._allLocalizerText);
        foreach (var (text, key) in snapshot)
        {
            if (text.IsAlive())
                ExecLocalizeText(text, key);
        }
        snapshot.Clear();
        OnRefreshAllText?.Invoke();
    }

    public static void RegisterText(UILocalizeText uiText, string key)
    {
        if (instance is { } localizer)
            localizer._allLocalizerText[uiText] = key ?? "";
    }

    public static void UnRegisterText(UILocalizeText uiText) => instance?._allLocalizerText.Remove(uiText);

    protected override void Awake() => Singleton.Adopt(this);

    protected override void OnDestroy()
    {
        if (!Singleton.Release(this))
            return;
        OnLocalizeText = null;
        OnRefreshAllText = null;
        _allLocalizerText.Clear();
    }
}
