using GameTools;
using TestSupport;

namespace Framework.Tests.support;

/// <summary>
/// The repository's registry sample, built by the pack builder into the host's package and loaded: the location pack
/// "boot" and the pack "registry_sample" with the name table <see cref="NamesPath"/> ("panel", "title", "icon",
/// "banner", "title") and the template <see cref="TemplatePath"/> of <see cref="CacheObject"/>s in the three modes; the
/// built copy also holds <see cref="BrokenPath"/>, a template naming a component type that does not exist.
/// </summary>
public sealed class RegistryPackage : IDisposable
{
    public const string NamesPath = "Assets/Game/registry/object_names.asset";
    public const string TemplatePath = "Assets/Game/registry/registry_sample.prefab";
    public const string BrokenPath = "Assets/Game/registry/broken.prefab";

    private readonly TempFolder _sources = new();

    public RegistryPackage(HeadlessHost host)
    {
        TypeRegistry.RegisterAssembly(typeof(GameResLoader).Assembly);
        File.WriteAllText(_sources.File("package.json"), """{ "version": "1.0.0.0", "locationPack": "boot" }""");
        Directory.CreateDirectory(_sources.File("boot/Assets/Game/boot"));
        File.WriteAllText(_sources.File("boot/Assets/Game/boot/readme.txt"), "boot");
        var sample = Path.Combine(RepositoryContent.Root, "packs", "registry_sample");
        foreach (var file in Directory.EnumerateFiles(sample, "*", SearchOption.AllDirectories))
        {
            var target = _sources.File(Path.Combine("registry_sample", Path.GetRelativePath(sample, file)));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        File.WriteAllText(_sources.File("registry_sample/" + BrokenPath), """{ "name": "broken", "components": [ { "type": "NoSuchComponent" } ] }""");
        foreach (var pack in PackageBuilder.Build(_sources.Path, Application.packagePath, ContentPaths.ResourcesFolder).Packs)
        {
            var manifest = pack.Manifest;
            if (!host.PumpUntilDone(GameResLoader.INSTANCE.LoadAssetBundleAsync("", manifest.Name, manifest.Hash.ToString(), [], true, GameResLoadMode.None)))
                throw new InvalidOperationException($"The pack {manifest.Name} did not load.");
        }
    }

    /// <summary>A new instance of the sample template at the scene's root.</summary>
    public static SceneObject Instantiate() =>
        Objects.Instantiate(GameResLoader.INSTANCE.LoadRes<ObjectTemplate>(TemplatePath) ?? throw new InvalidOperationException("No sample template."));

    public void Dispose() => _sources.Dispose();
}
