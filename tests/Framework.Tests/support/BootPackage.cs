using System.Reflection;
using System.Reflection.Emit;
using System.Text.RegularExpressions;
using GameTools;

namespace Framework.Tests.support;

/// <summary>
/// The client's start-up content in the host's package folder: the repository's scenes "PreMain" and "Main"
/// (plus an empty scene "Extra"), its built-in resources with the chosen channel, and the boot packs built by
/// the pack builder — the location pack "example", "dlls_main" with a loader module and "dlls_aot" with the
/// framework's image as supplementary metadata, and the repository's "loader_ui" with the loader's first page.
/// </summary>
public sealed class BootPackage : IDisposable
{
    public const string LoaderPath = "Assets/Game/dlls/loader/HotfixLoader.dll.bytes";
    public const string AotPath = "Assets/Game/dlls/aot/Framework.dll.bytes";

    private readonly TempFolder _sources = new();

    /// <param name="loaderModule">The bytes packed as the loader module; null leaves it out of "dlls_main".</param>
    public BootPackage(string channel = "main", string version = "1.0.0.0", byte[]? loaderModule = null, bool withLoader = true)
    {
        var package = Application.packagePath;
        var repository = RepositoryContent.Root;
        Directory.CreateDirectory(Path.Combine(package, "scenes"));
        foreach (var scene in new[] { "PreMain", "Main" })
            File.Copy(Path.Combine(repository, "scenes", scene + ".scene.json"), Path.Combine(package, "scenes", scene + ".scene.json"), overwrite: true);
        File.WriteAllText(Path.Combine(package, "scenes", "Extra.scene.json"), """{ "roots": [ { "name": "Stray", "components": [ { "type": "Transform" } ] } ] }""");
        File.WriteAllText(Path.Combine(package, "scenes", "scenes.json"), """{ "scenes": [ "PreMain", "Main", "Extra" ] }""");
        FolderCopy.Copy(Path.Combine(repository, "Resources"), Path.Combine(package, "Resources"));
        var settingPath = Path.Combine(package, "Resources", "buildSetting.json");
        File.WriteAllText(settingPath, Regex.Replace(File.ReadAllText(settingPath), "\"_channel\": \"[^\"]*\"", "\"_channel\": \"" + channel + "\""));

        Write("package.json", "{ \"version\": \"" + version + "\", \"locationPack\": \"example\" }");
        Write("example/Assets/Game/example/hello.txt", "hello");
        if (withLoader)
            Write("dlls_main/" + LoaderPath, loaderModule ?? SampleLoader);
        else
            Write("dlls_main/Assets/Game/dlls/loader/readme.txt", "no module");
        Write("dlls_aot/" + AotPath, File.ReadAllBytes(typeof(GameMain).Assembly.Location));
        FolderCopy.Copy(Path.Combine(repository, "packs", "loader_ui"), Path.Combine(_sources.Path, "loader_ui"));
        Report = PackageBuilder.Build(_sources.Path, package, Path.Combine(package, "Resources"));
    }

    public PackBuildReport Report { get; }

    /// <summary>The sample loader module as the build compiled it.</summary>
    public static byte[] SampleLoader => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "modules", "HotfixLoader.dll.bytes"));

    public string HashOf(string pack) => Report.Packs.Single(p => p.Manifest.Name == pack).Manifest.Hash.ToString();

    /// <summary>Builds another copy of a pack, with one asset added, into the persistent data folder; returns its hash.</summary>
    public string BuildPersistent(string pack, string extraPath, string extraText)
    {
        var folder = Path.Combine(_sources.Path, "persistent", pack);
        FolderCopy.Copy(Path.Combine(_sources.Path, pack), folder);
        File.WriteAllText(Path.Combine(folder, extraPath), extraText);
        Directory.CreateDirectory(Application.persistentDataPath);
        return PackBuilder.Build(folder, Application.persistentDataPath).Manifest.Hash.ToString();
    }

    /// <summary>A code module of that name with one public type and no loader entry.</summary>
    public static byte[] ModuleWithoutEntry(string name) =>
        EmitModule(name, module => module.DefineType("Assets.Other.Type", TypeAttributes.Public | TypeAttributes.Class).CreateType());

    /// <summary>A code module of that name whose loader entry throws <see cref="InvalidOperationException"/> with the message.</summary>
    public static byte[] ModuleWithThrowingEntry(string name, string message) => EmitModule(name, module =>
    {
        var type = module.DefineType("Assets.HotfixLoader.Loader", TypeAttributes.Public | TypeAttributes.Abstract | TypeAttributes.Sealed);
        var il = type.DefineMethod("Start", MethodAttributes.Public | MethodAttributes.Static, typeof(void), Type.EmptyTypes).GetILGenerator();
        il.Emit(OpCodes.Ldstr, message);
        il.Emit(OpCodes.Newobj, typeof(InvalidOperationException).GetConstructor([typeof(string)])!);
        il.Emit(OpCodes.Throw);
        type.CreateType();
    });

    private static byte[] EmitModule(string name, Action<ModuleBuilder> define)
    {
        var assembly = new PersistedAssemblyBuilder(new AssemblyName(name), typeof(object).Assembly);
        define(assembly.DefineDynamicModule(name));
        using var stream = new MemoryStream();
        assembly.Save(stream);
        return stream.ToArray();
    }

    private void Write(string path, string text) => Write(path, System.Text.Encoding.UTF8.GetBytes(text));

    private void Write(string path, byte[] bytes)
    {
        var full = _sources.File(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }

    public void Dispose() => _sources.Dispose();
}
