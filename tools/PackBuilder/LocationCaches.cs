using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using GameEngine;

namespace GameTools;

/// <summary>
/// Writes the location data assets that the location pack carries: asset path and identifier to pack
/// ("Assets/assetLocationCache.asset"), pack to group and hash ("Assets/assetBundleLocationCache.asset"),
/// identifier to path ("Assets/guidCache.asset") and the list of pack names ("Assets/assetBundleLoadList.asset").
/// An asset's identifier is derived from its path, so it stays the same from build to build.
/// </summary>
public static class LocationCaches
{
    public const string AssetLocationCachePath = "Assets/assetLocationCache.asset";
    public const string AssetBundleLocationCachePath = "Assets/assetBundleLocationCache.asset";
    public const string GuidCachePath = "Assets/guidCache.asset";
    public const string LoadListPath = "Assets/assetBundleLoadList.asset";

    private const string DataAssetType = "DataAsset";

    /// <summary>The paths the location pack gets beside its own sources.</summary>
    public static readonly string[] GeneratedPaths = [AssetLocationCachePath, AssetBundleLocationCachePath, GuidCachePath, LoadListPath];

    /// <summary>
    /// The generated assets for a package whose other packs are <paramref name="builtPacks"/> and whose location pack
    /// holds <paramref name="locationAssetPaths"/> besides them. The location pack cannot state its own hash, so the
    /// pack location cache lists only the other packs.
    /// </summary>
    public static List<GeneratedAsset> Build(string manifestName, IReadOnlyList<BuiltPack> builtPacks,
        string locationPack, IReadOnlyList<string> locationAssetPaths)
    {
        var assets = new List<(string Path, string Pack)>();
        foreach (var pack in builtPacks)
        {
            foreach (var asset in pack.Manifest.Assets)
                assets.Add((asset.Path, pack.Manifest.Name));
        }
        foreach (var path in locationAssetPaths)
            assets.Add((path, locationPack));
        foreach (var path in GeneratedPaths)
            assets.Add((path, locationPack));

        var names = new List<string>(builtPacks.Count + 1);
        foreach (var pack in builtPacks)
            names.Add(pack.Manifest.Name);
        names.Add(locationPack);
        names.Sort(StringComparer.Ordinal);

        return
        [
            new(AssetLocationCachePath, DataAssetType, Document("AssetLocationCache", w => WriteList(w, "_caches", assets, static (w, a) =>
            {
                w.WriteString("assetPath", a.Path);
                w.WriteString("guid", GuidOf(a.Path));
                w.WriteString("abName", a.Pack);
            }))),
            new(AssetBundleLocationCachePath, DataAssetType, Document("AssetBundleLocationCache", w => WriteList(w, "_caches", builtPacks, (w, p) =>
            {
                w.WriteString("abName", p.Manifest.Name);
                w.WriteString("manifest", manifestName);
                w.WriteString("url", "");
                w.WriteString("hash", p.Manifest.Hash.ToString());
                w.WriteBoolean("isAsync", false);
                w.WriteStartArray("depends");
                foreach (var dependency in p.Manifest.Dependencies)
                    w.WriteStringValue(dependency);
                w.WriteEndArray();
            }))),
            new(GuidCachePath, DataAssetType, Document("AssetGuidCache", w => WriteList(w, "_caches", assets, static (w, a) =>
            {
                w.WriteString("guid", GuidOf(a.Path));
                w.WriteString("path", a.Path);
            }))),
            new(LoadListPath, DataAssetType, Document("AssetBundleLoadList", w =>
            {
                w.WriteStartArray("_list");
                foreach (var name in names)
                    w.WriteStringValue(name);
                w.WriteEndArray();
            })),
        ];
    }

    /// <summary>An asset's identifier: 32 lower-case hex digits derived from its path.</summary>
    public static string GuidOf(string assetPath) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(assetPath)), 0, 16);

    internal static byte[] Document(string type, Action<Utf8JsonWriter> members)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteString("type", type);
            members(writer);
            writer.WriteEndObject();
        }
        return stream.ToArray();
    }

    private static void WriteList<T>(Utf8JsonWriter writer, string name, IEnumerable<T> items, Action<Utf8JsonWriter, T> item)
    {
        writer.WriteStartArray(name);
        foreach (var value in items)
        {
            writer.WriteStartObject();
            item(writer, value);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
    }
}

/// <summary>An asset the builder makes rather than reads from the pack folder.</summary>
public sealed record GeneratedAsset(string Path, string Type, byte[] Content);
