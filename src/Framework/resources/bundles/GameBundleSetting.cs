using System.Globalization;

/// <summary>
/// The pack table of the installed package ("bundleSetting" in the built-in resources): the package's
/// pack-table version a.b.c.d and one record per pack in the package folder. The boot compares the version
/// with the one stored under "BundleVersion"; the pack loader compares hashes with it to pick a folder.
/// </summary>
public sealed class GameBundleSetting : DataAsset, ISerializationCallbacks
{
    /// <summary>The table's name in the built-in resources.</summary>
    public const string ResourceName = "bundleSetting";

    /// <summary>The local-store key of the package version the boot last took the package's packs for.</summary>
    public const string VersionKey = "BundleVersion";

    private static GameBundleSetting? _instance;

    public string humanReadableVersion = "";

    public GameAssetBundle[] bundles = [];

    [NonSerialized]
    private int version;

    [NonSerialized]
    private readonly List<GameAssetBundle> bundleList = new();

    [NonSerialized]
    private readonly Dictionary<string, GameAssetBundle> bundleMap = new(StringComparer.Ordinal);

    static GameBundleSetting() => Engine.AddResetHandler(() => _instance = null);

    /// <summary>The loaded table, read on first use; null when the package has none.</summary>
    public static GameBundleSetting? INSTANCE
    {
        get
        {
            if (!_instance.IsAlive())
                _instance = Resources.Load<GameBundleSetting>(ResourceName);
            return _instance;
        }
    }

    public int Version => version;

    public string HumanReadableVersion => humanReadableVersion;

    public void UpdateVersion(int newVersion) => version = newVersion;

    /// <summary>
    /// True when the version stored under "BundleVersion" is lower than <see cref="Version"/>. Both are compared
    /// as unsigned numbers, so a package version of 128.0.0.0 or above (negative when packed) still counts as
    /// newer than a fresh install's "0".
    /// </summary>
    public bool IsNewestVersion()
    {
        var stored = GameLocalStorage.INSTANCE.GetValue(VersionKey, "0").ToInt();
        return unchecked((uint)stored < (uint)version);
    }

    public void SaveVersion() =>
        GameLocalStorage.INSTANCE.SetValue(VersionKey, version.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The pack's record; null when the table lacks it or a given manifest name differs from the record's.</summary>
    public GameAssetBundle? GetBundle(string bundleName, string manifestName = "")
    {
        if (!bundleMap.TryGetValue(bundleName, out var bundle))
            return null;
        return string.IsNullOrEmpty(manifestName) || bundle.manifestName == manifestName ? bundle : null;
    }

    public string GetBundleHash(string bundleName, string manifestName = "") => GetBundle(bundleName, manifestName)?.hash ?? "";

    public bool IsBundleSameHash(string bundleHash, string bundleName, string manifestName = "")
    {
        var settingHash = GetBundleHash(bundleName, manifestName);
        var same = !string.IsNullOrEmpty(bundleHash) && bundleHash == settingHash;
        QVDebug.Log(string.Format(CultureInfo.InvariantCulture, "Check Bundle[{0}][{1}] Hash Input[{2}] Setting[{3}] Same[{4}]", manifestName, bundleName, bundleHash, settingHash, same));
        return same;
    }

    /// <summary>
    /// Pack name to hash of every serialised record of the group, without the group's own manifest pack.
    /// Reads the records as loaded: changes made since by <see cref="SetBundle"/> or <see cref="RemoveBundle"/> are not seen.
    /// </summary>
    public Dictionary<string, string> GetAllBundleHashes(string manifestName)
    {
        var hashes = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var bundle in bundles)
        {
            if (bundle.manifestName == manifestName && bundle.bundleName != bundle.manifestName)
                hashes[bundle.bundleName] = bundle.hash;
        }
        return hashes;
    }

    public GameAssetBundle[] GetAllPackageBundles() => bundleList.ToArray();

    public void SetBundle(string bundleName, string manifestName, string hash, int size)
    {
        var bundle = bundleList.Find(b => b.bundleName == bundleName);
        if (bundle is null)
        {
            bundle = new GameAssetBundle { bundleName = bundleName };
            bundleList.Add(bundle);
        }
        bundle.manifestName = manifestName;
        bundle.hash = hash;
        bundle.size = size;
        bundleMap[bundleName] = bundle;
    }

    /// <summary>Removes every record of the group, or only those of one pack when <paramref name="bundleName"/> is given.</summary>
    public void RemoveBundle(string manifestName, string bundleName = "")
    {
        for (var i = bundleList.Count - 1; i >= 0; i--)
        {
            var bundle = bundleList[i];
            if (bundle.manifestName != manifestName || !string.IsNullOrEmpty(bundleName) && bundle.bundleName != bundleName)
                continue;
            bundleList.RemoveAt(i);
            bundleMap.Remove(bundle.bundleName);
        }
    }

    public void RemoveAll()
    {
        bundleList.Clear();
        bundleMap.Clear();
    }

    /// <summary>
    /// Packs "a.b.c.d" into (a &lt;&lt; 24) | (b &lt;&lt; 16) | (c &lt;&lt; 8) | d. Parts that are not numbers count 0, parts past the
    /// fourth are ignored and parts are not masked (a part above 255 spills into the one before). Null or empty
    /// text is 0; fewer than four parts is refused.
    /// </summary>
    public static int ToIntegerVersion(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return 0;
        var parts = text.Split('.');
        if (parts.Length < 4)
            throw new FormatException($"The version '{text}' has {parts.Length} parts; a pack-table version is a.b.c.d.");
        return (parts[0].ToInt() << 24) | (parts[1].ToInt() << 16) | (parts[2].ToInt() << 8) | parts[3].ToInt();
    }

    /// <summary>The four bytes of the packed version, most significant first, joined with '.'.</summary>
    public static string ToHumanReadableVersion(int version)
    {
        var bits = unchecked((uint)version);
        return string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2}.{3}", bits >> 24, (bits >> 16) & 0xFF, (bits >> 8) & 0xFF, bits & 0xFF);
    }

    public void OnBeforeSerialize()
    {
        humanReadableVersion = ToHumanReadableVersion(version);
        // The serialised records stay apart from the working ones, so later edits wait for the next save.
        bundles = new GameAssetBundle[bundleList.Count];
        for (var i = 0; i < bundles.Length; i++)
            bundles[i] = bundleList[i].Copy();
    }

    public void OnAfterDeserialize()
    {
        bundleList.Clear();
        bundleMap.Clear();
        foreach (var serialised in bundles)
        {
            var bundle = serialised.Copy();
            bundleList.Add(bundle);
            bundleMap[bundle.bundleName] = bundle;
        }
        version = ToIntegerVersion(humanReadableVersion);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(_instance, this))
            _instance = null;
    }
}
