using GameTools;
using TestSupport;

namespace Framework.Tests.support;

/// <summary>
/// An on-demand pack of one asset that the loopback server holds back until <see cref="Release"/>, so a load of
/// that asset stays running for as long as a test needs.
/// </summary>
public static class HeldBackPack
{
    public static void Register(LoopbackHttpServer server, TempFolder sources, string pack, string assetPath, string locationKey, byte[] asset)
    {
        var packFolder = sources.File(pack);
        var file = Path.Combine(packFolder, assetPath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, asset);
        Directory.CreateDirectory(Application.persistentDataPath);
        var hash = PackBuilder.Build(packFolder, Application.persistentDataPath).Manifest.Hash.ToString();
        var built = Path.Combine(Application.persistentDataPath, pack);
        server.Chunked("/packs/" + pack, File.ReadAllBytes(built), 1);
        File.Delete(built);
        var manifest = PackageFixture.Manifest;
        AssetLocationCache.Instance.AddAssetLocation(assetPath, locationKey, pack);
        AssetBundleLocationCache.Instance.AddAssetBundleLocation(manifest, pack, hash, isAsync: true);
        GameAsyncLoader.INSTANCE.Init([new GameAsyncResInfo { bundleName = pack, manifestName = manifest, hash = hash, urls = [server.Url("/packs/" + pack)] }]);
    }

    /// <summary>Lets the held pack's bytes through.</summary>
    public static void Release(LoopbackHttpServer server, string pack)
    {
        server.SendChunk("/packs/" + pack);
        server.SendChunk("/packs/" + pack);
    }
}
