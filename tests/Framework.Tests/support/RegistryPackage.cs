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

    private readonly PackSources _sources = new();

    public RegistryPackage(HeadlessHost host)
    {
        _sources.Copy(Path.Combine(RepositoryContent.Root, "packs", "registry_sample"), "registry_sample");
        _sources.Write("registry_sample/" + BrokenPath, """{ "name": "broken", "components": [ { "type": "NoSuchComponent" } ] }""");
        _sources.BuildAndLoad(host);
    }

    /// <summary>A new instance of the sample template at the scene's root.</summary>
    public static SceneObject Instantiate() =>
        Objects.Instantiate(GameResLoader.INSTANCE.LoadRes<ObjectTemplate>(TemplatePath) ?? throw new InvalidOperationException("No sample template."));

    public void Dispose() => _sources.Dispose();
}
