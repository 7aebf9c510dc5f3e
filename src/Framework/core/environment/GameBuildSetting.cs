/// <summary>
/// The build's settings, the data asset "buildSetting" of the built-in resources, with static accessors
/// over the loaded asset. Every build ships the asset; the accessors throw when it is missing.
/// The two passwords are never logged or shown.
/// </summary>
public sealed class GameBuildSetting : DataAsset, ISerializationCallbacks
{
    private const string AssetName = "buildSetting";

    private static GameBuildSetting? _instance;

    [Serialized] private string _mode = "dev";
    [Serialized] private string[] _channelList = ["main"];
    [Serialized] private string _channel = "main";
    [Serialized] private bool _development;
    [Serialized] private bool _connectProfiler;
    [Serialized] private string _appVersion = "1.0.0.0";
    [Serialized] private string _assetOutputPath = "Assets/Output";
    [Serialized] private bool _isAuditVersion;
    [Serialized] private string _releasePassword = string.Empty;
    // Kept as a setting rather than a constant in code, so a build can carry its own.
    [Serialized] private string _releasePW = "wd4736";
    [Serialized] private string _defineSymbols = string.Empty;
    [Serialized] private bool _isResAsyncEnable;
    [Serialized] private bool _isResUnCompressEnable;
    private readonly Dictionary<string, string> _dicDefineSymbols = new(StringComparer.Ordinal);

    static GameBuildSetting() => Engine.AddResetHandler(() => _instance = null);

    /// <summary>The loaded asset, loaded again after it was destroyed; null when the build has none.</summary>
    public static GameBuildSetting? INSTANCE
    {
        get
        {
            if (!_instance.IsAlive())
                _instance = Resources.Load<GameBuildSetting>(AssetName);
            return _instance;
        }
    }

    public static string mode
    {
        get => Settings._mode;
        set => Settings._mode = value;
    }

    public static string[] channelList => Settings._channelList;

    public static string channel
    {
        get => Settings._channel;
        set => Settings._channel = value;
    }

    public static bool development
    {
        get => Settings._development;
        set => Settings._development = value;
    }

    public static bool connectProfiler
    {
        get => Settings._connectProfiler;
        set => Settings._connectProfiler = value;
    }

    public static string appVersion
    {
        get => Settings._appVersion;
        set => Settings._appVersion = value;
    }

    public static string assetOutputPath
    {
        get => Settings._assetOutputPath;
        set => Settings._assetOutputPath = value;
    }

    public static bool isAuditVersion
    {
        get => Settings._isAuditVersion;
        set => Settings._isAuditVersion = value;
    }

    public static string releasePassword => Settings._releasePassword;

    public static string RELEASEPW => Settings._releasePW;

    /// <summary>Build symbols separated by ';'; setting them rebuilds the symbol table.</summary>
    public static string defineSymbols
    {
        set
        {
            var settings = Settings;
            settings._defineSymbols = value ?? string.Empty;
            settings.RebuildSymbols();
        }
    }

    public static bool isResAsyncEnable
    {
        get => Settings._isResAsyncEnable;
        set => Settings._isResAsyncEnable = value;
    }

    public static bool isResUnCompressEnable
    {
        get => Settings._isResUnCompressEnable;
        set => Settings._isResUnCompressEnable = value;
    }

    public static string assetVersionFilePath => assetOutputPath + "/AssetsVersion.json";

    public static string auditExt => isAuditVersion ? ".Audit" : string.Empty;

    public static bool hasSymbol(string? symbol) => symbol is not null && Settings._dicDefineSymbols.ContainsKey(symbol);

    public static string LZ4() => isResAsyncEnable ? "LZ4_Async" : "LZ4";

    public static string LZMA() => isResAsyncEnable ? "LZMA_Async" : "LZMA";

    public void OnBeforeSerialize()
    {
    }

    public void OnAfterDeserialize() => RebuildSymbols();

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_instance, this))
            _instance = null;
    }

    private static GameBuildSetting Settings =>
        INSTANCE ?? throw new InvalidOperationException($"The build settings asset \"{AssetName}\" is missing from the built-in resources.");

    /// <summary>Every ';'-separated piece, empty ones included, becomes a symbol; a repeated piece is entered once.</summary>
    private void RebuildSymbols()
    {
        _dicDefineSymbols.Clear();
        foreach (var symbol in (_defineSymbols ?? string.Empty).Split(';'))
            _dicDefineSymbols[symbol] = "1";
    }
}
