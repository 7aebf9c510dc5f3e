using TestSupport;

namespace Framework.Tests.support;

/// <summary>
/// The sample hero skeleton for controller tests, built by the pack builder into the host's package: the location
/// pack "boot" and the pack "skeleton_sample" with <see cref="HeroPath"/> (asset name <see cref="Hero"/>) and <see cref="Broken"/>. Loaded
/// at once, or, with <c>onDemand</c>, registered as an on-demand pack served over loopback HTTP so that each load
/// by name takes frames. <see cref="AddBuiltin"/> puts a copy in the built-in resources as <see cref="BuiltinHero"/>.
/// </summary>
public sealed class SkeletonPackage : IDisposable
{
    public const string Hero = "skeleton/hero/hero";
    public const string HeroPath = "Assets/Game/skeleton/hero/hero.asset";
    public const string BuiltinHero = "builtin_hero";

    /// <summary>A skeleton asset whose document names an unknown parent bone: it loads, and fails when installed.</summary>
    public const string Broken = "skeleton/broken/broken";

    private readonly PackSources _sources = new();
    private readonly LoopbackHttpServer? _server;

    public SkeletonPackage(HeadlessHost host, bool onDemand = false)
    {
        _sources.Copy(SampleFolder, "skeleton_sample");
        const string broken = "skeleton_sample/Assets/Game/skeleton/broken/";
        _sources.Write(broken + "broken.json", """{ "bones": [ { "name": "root" }, { "name": "arm", "parent": "shoulder" } ] }""");
        _sources.Write(broken + "broken.asset", """{ "type": "SkeletonAsset", "skeletonJson": { "asset": "Assets/Game/skeleton/broken/broken.json" } }""");
        foreach (var pack in _sources.Build().Packs)
        {
            var manifest = pack.Manifest;
            if (onDemand && manifest.Name == "skeleton_sample")
            {
                _server = new LoopbackHttpServer();
                var file = Path.Combine(Application.packagePath, manifest.Name);
                _server.Answer("/packs/" + manifest.Name, 200, File.ReadAllBytes(file));
                File.Delete(file);
                var group = Path.GetFileName(Application.packagePath);
                AssetBundleLocationCache.Instance.AddAssetBundleLocation(group, manifest.Name, manifest.Hash.ToString(), isAsync: true);
                GameAsyncLoader.INSTANCE.Init([new GameAsyncResInfo
                {
                    bundleName = manifest.Name, manifestName = group, hash = manifest.Hash.ToString(), urls = [_server.Url("/packs/" + manifest.Name)],
                }]);
                continue;
            }
            PackSources.Load(host, manifest);
        }
    }

    /// <summary>The repository's sample skeleton pack folder.</summary>
    public static string SampleFolder => Path.Combine(RepositoryContent.Root, "packs", "skeleton_sample");

    /// <summary>Writes the hero into the built-in resources as "<see cref="BuiltinHero"/>" with its atlas, texture and document beside it.</summary>
    public static void AddBuiltin()
    {
        var hero = Path.Combine(SampleFolder, "Assets", "Game", "skeleton", "hero");
        var folder = Path.Combine(ContentPaths.ResourcesFolder, "builtin_skeleton");
        Directory.CreateDirectory(folder);
        File.Copy(Path.Combine(hero, "hero.png"), Path.Combine(folder, "hero.png"), true);
        File.Copy(Path.Combine(hero, "hero.json"), Path.Combine(folder, "hero_document.txt"), true);
        File.WriteAllText(Path.Combine(folder, "hero_atlas.json"), File.ReadAllText(Path.Combine(hero, "hero_atlas.asset"))
            .Replace("Assets/Game/skeleton/hero/hero.png", "Resources/builtin_skeleton/hero.png"));
        File.WriteAllText(Path.Combine(ContentPaths.ResourcesFolder, BuiltinHero + ".json"), """
            { "type": "SkeletonAsset",
              "skeletonJson": { "asset": "Resources/builtin_skeleton/hero_document.txt" },
              "atlasAssets": [ { "asset": "Resources/builtin_skeleton/hero_atlas.json" } ],
              "scale": 0.01 }
            """);
    }

    public void Dispose()
    {
        _server?.Dispose();
        _sources.Dispose();
    }
}
