namespace GameEngine;

/// <summary>An object-tree document kept as an asset; <see cref="Objects.Instantiate(ObjectTemplate, Transform?, bool)"/> builds a live copy.</summary>
public sealed class ObjectTemplate : Asset
{
    private readonly DocumentNode _root;

    private ObjectTemplate(DocumentNode root, string name)
    {
        _root = root;
        Name = name;
    }

    /// <summary>Parses a template document; syntax errors surface here, unknown types when it is instantiated.</summary>
    public static ObjectTemplate Parse(string json, string file)
    {
        ArgumentNullException.ThrowIfNull(json);
        return FromNode(DocumentParser.Parse(json, file));
    }

    internal static ObjectTemplate FromNode(DocumentNode root)
    {
        root.Expect(DocumentNodeKind.Object, "An object template");
        return new ObjectTemplate(root, Path.GetFileNameWithoutExtension(root.File));
    }

    internal SceneObject Instantiate(Transform? parent, bool worldPositionStays)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"The template '{Name}' is destroyed.");
        return DocumentReader.InstantiateTree(_root, parent, worldPositionStays);
    }
}
