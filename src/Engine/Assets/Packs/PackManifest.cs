/*
 * Carries a pack's manifest between JSON and checked objects. Parse hands the bytes to
 * ParseDocument, which checks the format, then the name and hash, then the assets through
 * ReadAssets, then the dependencies, and stops at the first problem. The constructor checks less
 * than Parse: it validates the name and refuses null lists. Assets and dependencies keep their
 * order in both directions, because PackContentHasher folds them into the hash in that order. The
 * hash is only carried here; PackArchive compares it and re-hashes the content.
 */
using System.Text.Json;

namespace GameEngine;

/// <summary>
/// The "pack.json" manifest of a pack archive: format version, name, content hash, the assets in pack order
/// and the names of the packs it depends on. Reading checks every name and path it will hand on.
/// </summary>
public sealed class PackManifest
{
    /// <summary>The manifest's entry name inside the archive.</summary>
    public const string EntryName = "pack.json";

    /// <summary>
    /// WriteTo writes this number and ParseDocument accepts no other, so raising it makes packs
    /// written before unreadable.
    /// </summary>
    public const int CurrentFormat = 1;

    /// <summary>
    /// Keeps the given lists without copying them, so a caller that changes a list later changes
    /// the manifest too.
    /// </summary>
    public PackManifest(string name, PackHash hash, IReadOnlyList<PackAssetInfo> assets, IReadOnlyList<string> dependencies)
    {
        PackPaths.ValidatePackName(name);
        Name = name;
        Hash = hash;
        Assets = assets ?? throw new ArgumentNullException(nameof(assets));
        Dependencies = dependencies ?? throw new ArgumentNullException(nameof(dependencies));
    }

    public string Name { get; }

    public PackHash Hash { get; }

    public IReadOnlyList<PackAssetInfo> Assets { get; }

    public IReadOnlyList<string> Dependencies { get; }

    /// <summary>Reads a manifest; throws <see cref="InvalidDataException"/> naming the first problem found.</summary>
    public static PackManifest Parse(ReadOnlySpan<byte> json)
    {
        try
        {
            return ParseDocument(json);
        }
        catch (InvalidOperationException e)
        {
            // Text that is not valid UTF-8 surfaces only when a string is read.
            throw new InvalidDataException($"The pack manifest is not valid JSON text: {e.Message}", e);
        }
    }

    private static PackManifest ParseDocument(ReadOnlySpan<byte> json)
    {
        JsonDocument document;
        try
        {
            // JsonDocument.Parse takes no byte span, so a reader over the span feeds ParseValue
            // instead. Comments in the JSON are skipped rather than refused.
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
            document = JsonDocument.ParseValue(ref reader);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The pack manifest is not valid JSON: {e.Message}", e);
        }
        // GetString returns strings of their own, so the manifest stays usable after the document
        // is disposed.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("The pack manifest is not a JSON object.");
            // A missing format, or a number that is no 32-bit integer such as 1.5, becomes -1 and
            // fails the next check. A value that is not a number, such as "1" in quotes, makes
            // TryGetInt32 throw InvalidOperationException, which Parse turns into
            // InvalidDataException.
            var format = root.TryGetProperty("format", out var f) && f.TryGetInt32(out var n) ? n : -1;
            if (format != CurrentFormat)
                throw new InvalidDataException($"The pack manifest has format {format}; this engine reads format {CurrentFormat}.");
            var name = RequireString(root, "name");
            if (!PackPaths.IsValidPackName(name))
                throw new InvalidDataException($"The pack manifest names the pack '{name}', which is not a valid pack name.");
            if (!PackHash.TryParse(RequireString(root, "hash"), out var hash))
                throw new InvalidDataException($"The manifest of pack '{name}' has no valid hash (32 hex digits).");
            var assets = ReadAssets(root, name);
            var dependencies = new List<string>();
            // A manifest without dependencies gets an empty list, but a value that is present must
            // be an array, so null is refused.
            if (root.TryGetProperty("dependencies", out var deps))
            {
                if (deps.ValueKind != JsonValueKind.Array)
                    throw new InvalidDataException($"The manifest of pack '{name}' has a \"dependencies\" value that is not an array.");
                foreach (var d in deps.EnumerateArray())
                {
                    // A non-string element becomes null and is left to the name check to refuse,
                    // since GetString would throw on a number or an object.
                    var dep = d.ValueKind == JsonValueKind.String ? d.GetString() : null;
                    if (!PackPaths.IsValidPackName(dep))
                        throw new InvalidDataException($"The manifest of pack '{name}' lists the dependency '{d}', which is not a valid pack name.");
                    dependencies.Add(dep!);
                }
            }
            return new PackManifest(name, hash, assets, dependencies);
        }
    }

    private static List<PackAssetInfo> ReadAssets(JsonElement root, string name)
    {
        if (!root.TryGetProperty("assets", out var array) || array.ValueKind != JsonValueKind.Array)
            throw new InvalidDataException($"The manifest of pack '{name}' has no \"assets\" array.");
        var assets = new List<PackAssetInfo>(array.GetArrayLength());
        // Ordinal comparison matches the dictionary PackArchive builds from these paths: "a.png"
        // and "A.png" are two assets, while an exact repeat would overwrite the earlier entry
        // there.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in array.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"The manifest of pack '{name}' has an asset that is not an object.");
            var path = RequireString(item, "path");
            var type = RequireString(item, "type");
            var entry = RequireString(item, "entry");
            if (!PackPaths.IsValidAssetPath(path))
                throw new InvalidDataException($"Pack '{name}' lists the asset path '{path}', which is not a valid asset path.");
            // An asset may not use the manifest's own entry as its content. Only paths must be
            // unique, so two assets may name the same entry.
            if (!PackPaths.IsValidAssetPath(entry) || entry == EntryName)
                throw new InvalidDataException($"Pack '{name}' stores '{path}' under the entry '{entry}', which is not a valid entry name.");
            if (!IsTypeName(type))
                throw new InvalidDataException($"Pack '{name}' gives '{path}' the type '{type}', which is not a type name.");
            if (!seen.Add(path))
                throw new InvalidDataException($"Pack '{name}' lists the asset path '{path}' twice.");
            assets.Add(new PackAssetInfo(path, type, entry));
        }
        return assets;
    }

    /// <summary>
    /// Accepts an empty string; each caller applies its own check to the text. JSON null counts as
    /// missing.
    /// </summary>
    private static string RequireString(JsonElement obj, string property) =>
        obj.TryGetProperty(property, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw new InvalidDataException($"The pack manifest has no text \"{property}\".");

    /// <summary>
    /// Checks the spelling only, not whether a decoder is registered: "Texture2D" passes,
    /// "2DTexture" and an empty string fail. The allowed characters also leave out the 0x00 that
    /// PackContentHasher uses as separator.
    /// </summary>
    private static bool IsTypeName(string type)
    {
        if (type.Length == 0 || !char.IsAsciiLetter(type[0]))
            return false;
        foreach (var c in type)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '.')
                return false;
        }
        return true;
    }

    /// <summary>Writes the manifest as indented JSON.</summary>
    public void WriteTo(Stream stream)
    {
        // Disposing the writer flushes the buffered JSON to the stream but leaves the stream open
        // for the caller.
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        writer.WriteStartObject();
        writer.WriteNumber("format", CurrentFormat);
        writer.WriteString("name", Name);
        writer.WriteString("hash", Hash.ToString());
        writer.WriteStartArray("assets");
        foreach (var asset in Assets)
        {
            writer.WriteStartObject();
            writer.WriteString("path", asset.Path);
            writer.WriteString("type", asset.Type);
            writer.WriteString("entry", asset.Entry);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteStartArray("dependencies");
        foreach (var dep in Dependencies)
            writer.WriteStringValue(dep);
        writer.WriteEndArray();
        writer.WriteEndObject();
    }
}
