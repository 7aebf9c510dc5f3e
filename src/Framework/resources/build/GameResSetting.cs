/// <summary>The editor's description of one pack build; kept as data, nothing at run time reads it.</summary>
public sealed class GameResSetting : DataAsset
{
    public ResMode mode;

    public ResSupportPlatform excludePlatform;

    public int order;

    public bool wxPreload;

    public bool customBuilder;

    public string customBuildClassName = "";

    public string preBuildClassName = "";

    public List<BundleConfig> assetBundlePaths = new();

    public string outputPath = "";

    /// <summary>The group the build produces: the last path element of <see cref="outputPath"/>.</summary>
    public string manifestName => Path.GetFileName(outputPath.TrimEnd('/', '\\'));

    /// <summary>Where the built packs go.</summary>
    public enum ResMode
    {
        ServerOnly = 0,
        InternalOnly = 1,
        Both = 2,
    }

    [Flags]
    public enum ResSupportPlatform
    {
        None = 0,
        Android = 1,
        iOS = 2,
        WebGL = 4,
        All = 7,
    }

    /// <summary>One pack of the build.</summary>
    [Serializable]
    public sealed class BundleConfig
    {
        public string srcPath = "";

        public string outputName = "";

        /// <summary>Platforms on which the pack is fetched on demand.</summary>
        public ResSupportPlatform asyncPlatform;

        [Serialized]
        private BundleVariant[] _variants = [];

        [Serialized]
        private string _filterKey = "";

        [Serialized]
        private bool _wxPreload;

        public string assetbundleName
        {
            get => outputName;
            set => outputName = value;
        }

        public BundleVariant[] variants
        {
            get => _variants;
            set => _variants = value;
        }

        public string filterKey
        {
            get => _filterKey;
            set => _filterKey = value;
        }

        public bool isWxPreload
        {
            get => _wxPreload;
            set => _wxPreload = value;
        }

        public bool hasVariant => _variants is { Length: > 0 };

        public BundleVariant? GetVariantConfig(string variant) => Array.Find(_variants, v => v.variant == variant);

        /// <summary>The variant's source folder, the config's own when the variant names none; null for an unknown variant.</summary>
        public string? GetVariantSrcPath(string variant)
        {
            var config = GetVariantConfig(variant);
            if (config is null)
                return null;
            return string.IsNullOrEmpty(config.srcPath) ? srcPath : config.srcPath;
        }
    }

    /// <summary>A variant of a pack: its own source folder and texture scale.</summary>
    [Serializable]
    public sealed class BundleVariant
    {
        [Serialized]
        private string _srcPath = "";

        [Serialized]
        private string _variant = "";

        [Serialized]
        private float _textureScale = 0f;

        public string srcPath => _srcPath;

        public string variant => _variant;

        public float textureScale => _textureScale;
    }
}
