using Framework.Tests.support;

namespace Framework.Tests.resources;

/// <summary>A fresh engine with the store, the versioned pack cache and the framework's document types, and a built package.</summary>
public abstract class ResourceTestBase : IDisposable
{
    protected readonly HeadlessHost Host = new();
    protected readonly TempFolder Folder = new();
    protected readonly PackageFixture Package;

    protected ResourceTestBase()
    {
        TypeRegistry.RegisterAssembly(typeof(GameResLoader).Assembly);
        Package = new PackageFixture();
    }

    protected static GameResLoader Loader => GameResLoader.INSTANCE;

    protected bool Load(string bundle, string hash, bool fromPackage = true, GameResLoadMode mode = GameResLoadMode.None, params string[] urls) =>
        Host.PumpUntilDone(Host.OnEngine(() => Loader.LoadAssetBundleAsync("", bundle, hash, urls, fromPackage, mode)));

    public virtual void Dispose()
    {
        Host.Dispose();
        Package.Dispose();
        Folder.Dispose();
    }
}
