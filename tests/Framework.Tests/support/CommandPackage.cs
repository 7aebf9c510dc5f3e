using GameTools;
using QV.Pool;

namespace Framework.Tests.support;

/// <summary>
/// What the id-addressed commands load, built by the pack builder into the host's package and loaded: the location
/// pack "boot" and the pack "commands" with the pooled template <see cref="Row"/> (a root with an event hub and a
/// <see cref="PoolGameObject"/>) and the picture <see cref="IconPath"/> under <see cref="Folder"/>. The game counts
/// as running, so that pools release.
/// </summary>
public sealed class CommandPackage : IDisposable
{
    public const string Folder = "Assets/Game/commands/";
    public const string Row = "Row";
    public const string IconPath = Folder + "icon.png";

    private readonly TempFolder _sources = new();

    public CommandPackage(HeadlessHost host)
    {
        TypeRegistry.RegisterAssembly(typeof(GameObjectPool).Assembly);
        Write("package.json", """{ "version": "1.0.0.0", "locationPack": "boot" }""");
        Write("boot/Assets/Game/boot/readme.txt", "boot");
        Write("commands/" + Folder + Row + ".prefab", """
            { "name": "Row", "components": [ { "type": "UIEvent" },
              { "type": "PoolGameObject", "_uiEvent": { "ref": "", "component": "UIEvent" } } ] }
            """);
        var icon = new Texture2D(2, 2);
        File.WriteAllBytes(_sources.File("commands/" + IconPath), icon.EncodeToPNG());
        foreach (var pack in PackageBuilder.Build(_sources.Path, Application.packagePath, Path.Combine(Application.packagePath, "Resources")).Packs)
        {
            var manifest = pack.Manifest;
            if (!host.PumpUntilDone(GameResLoader.INSTANCE.LoadAssetBundleAsync("", manifest.Name, manifest.Hash.ToString(), [], true)))
                throw new InvalidOperationException($"The pack {manifest.Name} did not load.");
        }
        GameEnv.INSTANCE.IsGameRunning = true;
    }

    private void Write(string path, string text)
    {
        var full = _sources.File(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose() => _sources.Dispose();
}
