/*
 * Turns live objects into JSON text with one fixed layout. The public methods gather what the
 * whole document needs, then hand a callback to Write, which owns the stream and the writer and
 * returns the finished string. WriteObjectNode writes one object and calls itself for the
 * children, while ValueWriter writes member values, using the path table for references.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace GameEngine;

/// <summary>
/// Writes objects, scenes and data assets as the documents <see cref="DocumentReader"/> reads: indented,
/// vectors and colours on one line, defaults of "active", "tag", "layer" and "enabled" left out.
/// </summary>
public static class DocumentWriter
{
    private static readonly JsonWriterOptions Options = new()
    {
        Indented = true,
        IndentSize = 2,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The object tree as a document; references inside the tree become paths from its root.</summary>
    public static string WriteObject(SceneObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var paths = ObjectPaths.Build([root], singleRoot: true);
        return Write(writer => WriteObjectNode(writer, root, paths));
    }

    /// <summary>The scene as <c>{ "roots": [ … ] }</c>.</summary>
    public static string WriteScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var roots = scene.GetRootObjects();
        // The paths and the array below use the same list, so an index segment matches the
        // position in "roots": two roots both named Lamp get the paths #0 and #1.
        var paths = ObjectPaths.Build(roots, singleRoot: false);
        return Write(writer =>
        {
            writer.WriteStartObject();
            writer.WriteStartArray("roots");
            foreach (var root in roots)
                WriteObjectNode(writer, root, paths);
            writer.WriteEndArray();
            writer.WriteEndObject();
        });
    }

    /// <summary>
    /// An asset has no object tree, so WriteMembers gets null for the path table. OnBeforeSerialize
    /// runs first because it may change the fields that are then written.
    /// </summary>
    public static string WriteDataAsset(DataAsset asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        return Write(writer =>
        {
            (asset as ISerializationCallbacks)?.OnBeforeSerialize();
            writer.WriteStartObject();
            writer.WriteString("type", TypeRegistry.GetName(asset.GetType()));
            ValueWriter.WriteMembers(writer, asset, SerializedType.Of(asset.GetType()), null);
            writer.WriteEndObject();
        });
    }

    private static string Write(Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, Options))
            body(writer);
        // The writer is disposed by now, which flushes its last bytes into the stream. GetBuffer
        // returns the whole internal array, so Length cuts off the unused tail.
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length) + "\n";
    }

    private static void WriteObjectNode(Utf8JsonWriter writer, SceneObject obj, Dictionary<SceneObject, string> paths)
    {
        writer.WriteStartObject();
        writer.WriteString("name", obj.Name);
        if (!obj.ActiveSelf)
            writer.WriteBoolean("active", false);
        if (obj.Tag != "Untagged")
            writer.WriteString("tag", obj.Tag);
        if (obj.Layer != 0)
            writer.WriteNumber("layer", obj.Layer);
        writer.WriteStartArray("components");
        foreach (var component in obj.ComponentList)
        {
            // A destroyed component can still be in the list; it gets neither the callback nor an
            // entry.
            if (component.IsDestroyed)
                continue;
            (component as ISerializationCallbacks)?.OnBeforeSerialize();
            writer.WriteStartObject();
            writer.WriteString("type", TypeRegistry.GetName(component.GetType()));
            if (component is Behaviour { Enabled: false })
                writer.WriteBoolean("enabled", false);
            ValueWriter.WriteMembers(writer, component, SerializedType.Of(component.GetType()), paths);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        if (obj.Transform.ChildCount > 0)
        {
            writer.WriteStartArray("children");
            foreach (var child in obj.Transform.ChildList)
                WriteObjectNode(writer, child.SceneObject, paths);
            writer.WriteEndArray();
        }
        writer.WriteEndObject();
    }
}
