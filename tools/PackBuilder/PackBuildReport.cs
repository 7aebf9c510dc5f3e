/*
 * Collects the packs of one build and writes them out as indented JSON. The builders append to the
 * shared list as each pack is finished and call WriteTo last, so the file shows the list's content
 * and order at that moment. Assets appear in the order the pack's manifest holds them.
 */
using System.Text.Json;
using GameEngine;

namespace GameTools;

/// <summary>What a build produced: per pack its name, hash, file size and assets; written as "pack-build-report.json".</summary>
public sealed class PackBuildReport
{
    public const string FileName = "pack-build-report.json";

    public List<BuiltPack> Packs { get; } = new();

    public void WriteTo(string path)
    {
        // The whole report is built in memory first, so an exception while composing it leaves an
        // existing file at the path untouched.
        using var stream = new MemoryStream();
        // Disposing the writer flushes its buffered output into the stream; the bytes must be
        // taken after this block, or the JSON could be cut short.
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("packs");
            foreach (var pack in Packs)
            {
                writer.WriteStartObject();
                writer.WriteString("name", pack.Manifest.Name);
                writer.WriteString("hash", pack.Manifest.Hash.ToString());
                writer.WriteNumber("size", pack.Size);
                writer.WriteStartArray("assets");
                foreach (var asset in pack.Manifest.Assets)
                {
                    writer.WriteStartObject();
                    writer.WriteString("path", asset.Path);
                    writer.WriteString("type", asset.Type);
                    writer.WriteEndObject();
                }
                writer.WriteEndArray();
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        File.WriteAllBytes(path, stream.ToArray());
    }
}
