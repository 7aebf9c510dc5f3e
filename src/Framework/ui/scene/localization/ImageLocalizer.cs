/// <summary>
/// The image localiser kept across scene loads: the current and authored language types, the images registered for
/// a refresh and the hook that turns an image's path into the asset of a language. Every static operation returns
/// quietly while there is no instance.
/// </summary>
public sealed partial class ImageLocalizer : Behaviour
{
    private static readonly SceneSingleton<ImageLocalizer> Singleton =
        new("ImageLocalizer", SceneSingletonOptions.FindExisting | SceneSingletonOptions.KeepAcrossSceneLoads);

    private readonly Dictionary<UILocalizeImage, string[]> _allLocalizerImage = new();
    private readonly List<KeyValuePair<UILocalizeImage, string[]>> _refreshSnapshot = new();
    private int _languageType;

    static ImageLocalizer() => Engine.AddResetHandler(() =>
    {
        OnLocalizeImage = DefaultLocalizer;
        OnRefreshAllImage = null;
    });

    /// <summary>Turns (path, path extension, folder) into the asset to load; by default the folder's pack path.</summary>
    public static Func<string, string, string, OnLocalizeImageResult?>? OnLocalizeImage { get; set; } = DefaultLocalizer;

    /// <summary>Called after every image was refreshed; set by the updatable code.</summary>
    public static Action? OnRefreshAllImage { get; set; }

    public static ImageLocalizer? instance => Singleton.Current;

    public static ImageLocalizer INSTANCE => Singleton.Instance;

    public int languageType => _languageType;

    /// <summary>The language the images were authored in.</summary>
    public int defaultLanguageType { get; set; }

    public IReadOnlyDictionary<UILocalizeImage, string[]> allLocalizerImage => _allLocalizerImage;

    public static void Initialize(int languageType) => INSTANCE._languageType = languageType;

    public static int GetLanguageType() => instance?._languageType ?? 0;

    public static int GetDefaultLanguageType() => instance?.defaultLanguageType ?? 0;

    /// <summary>Starts loading the image's asset for the current language; a hook without a result leaves the image as it is.</summary>
    public static void ExecLocalizeImage(UILocalizeImage image, string path, string pathExt, string folder)
    {
        var localizer = instance;
        var hook = OnLocalizeImage;
        if (localizer is null || hook is null || string.IsNullOrEmpty(path) || image.languageType == localizer._languageType)
            return;
        if (hook(path, pathExt, folder) is not { } result || string.IsNullOrEmpty(result.ImagePath))
            return;
        GOUtilsMain.SetImage(image, result.ImagePath, pathExt, result.ImageExt, false);
        image.languageType = localizer._languageType;
    }

    /// <summary>Switches to the language and localises every registered image; without the image hook nothing changes.</summary>
    public static void RefreshAllImage(int languageType)
    {
        var localizer = instance;
        if (localizer is null || OnLocalizeImage is null)
            return;
        localizer._languageType = languageType;
        var snapshot = localizer._refreshSnapshot;
        snapshot.Clear();
        snapshot.AddRange(localizer._allLocalizerImage);
        foreach (var (image, entry) in snapshot)
        {
            if (image.IsAlive())
                ExecLocalizeImage(image, entry[0], entry[1], entry[2]);
        }
        snapshot.Clear();
        OnRefreshAllImage?.Invoke();
    }

    public static void RegisterImage(UILocalizeImage uiImage, string path, string pathExt, string folder)
    {
        if (instance is { } localizer)
            localizer._allLocalizerImage[uiImage] = [path ?? "", pathExt ?? "", folder ?? ""];
    }

    public static void UnRegisterImage(UILocalizeImage uiImage) => instance?._allLocalizerImage.Remove(uiImage);

    // The folder names the pack: every language loads Assets/Game/{folder}/{path}.
    private static OnLocalizeImageResult? DefaultLocalizer(string path, string pathExt, string bundleName) =>
        new("Assets/Game/" + bundleName + "/" + path, "");

    protected override void Awake() => Singleton.Adopt(this);

    protected override void OnDestroy()
    {
        if (!Singleton.Release(this))
            return;
        OnLocalizeImage = null;
        OnRefreshAllImage = null;
        _allLocalizerImage.Clear();
    }
}
