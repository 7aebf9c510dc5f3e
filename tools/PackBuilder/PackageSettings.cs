/*
 * Reads and checks the package description before any pack is built. Read parses the JSON, has
 * IsVersion check the version, and returns a record only when both values pass. Bad content ends
 * in an InvalidDataException that names the file, and a missing file in a FileNotFoundException.
 */
using System.Globalization;
using System.Text.Json;
using GameEngine;

namespace GameTools;

/// <summary>
/// The package's build description, "package.json" in the packs folder: the pack-table version a.b.c.d and
/// the pack that carries the location caches (none when left out).
/// </summary>
public sealed record PackageSettings(string Version, string? LocationPack)
{
    public const string FileName = "package.json";

    public static PackageSettings Read(string path)
    {
        if (!File.Exists(path))
            throw new FileNotFoundException($"The package description '{path}' does not exist.", path);
        JsonDocument document;
        try
        {
            // Comments in the JSON are skipped, but trailing commas are still errors under the
            // default options.
            document = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            // Rethrown as a type the command line catches, since JsonException is not among those
            // it handles.
            throw new InvalidDataException($"The package description '{path}' is not valid JSON: {e.Message}", e);
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"The package description '{path}' is not a JSON object.");
            // A missing or non-string version ends in the same error as a malformed one.
            var version = root.TryGetProperty("version", out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
            if (!IsVersion(version))
                throw new InvalidDataException($"The package description '{path}' needs a \"version\" of four numbers 0-255 (a.b.c.d), not '{version}'.");
            string? locationPack = null;
            if (root.TryGetProperty("locationPack", out var l))
            {
                // Leaving the property out skips this block and means no location pack. A value
                // that is not a string is passed to the name check as null.
                locationPack = l.ValueKind == JsonValueKind.String ? l.GetString() : null;
                if (!PackPaths.IsValidPackName(locationPack))
                    throw new InvalidDataException($"The package description '{path}' names the location pack '{l}', which is not a valid pack name.");
            }
            return new PackageSettings(version, locationPack);
        }
    }

    // Stricter than the run time's packing: a part above 255 would spill into the part before it.
    private static bool IsVersion(string text)
    {
        // Split keeps empty parts, so "1..2.3" also has four and is turned down by the length
        // check below.
        var parts = text.Split('.');
        if (parts.Length != 4)
            return false;
        foreach (var part in parts)
        {
            // The order matters: once length and digits are checked, int.Parse sees at most 999
            // and can neither throw nor overflow. "255" and "007" pass; "256" and "+1" do not.
            if (part.Length is 0 or > 3 || !part.All(char.IsAsciiDigit) || int.Parse(part, CultureInfo.InvariantCulture) > 255)
                return false;
        }
        return true;
    }
}
