namespace GameEngine;

/// <summary>
/// Reads object-tree, scene and data-asset documents. Errors are <see cref="DocumentException"/>s naming
/// the file, the line and column and the problem; nothing built from a failed document stays alive.
/// </summary>
public static class DocumentReader
{
    /// <summary>Builds the object tree of a document and wakes it (Awake, OnEnable) once every value is set.</summary>
    public static SceneObject ReadObject(string json, string file, Transform? parent = null, bool worldPositionStays = false)
    {
        ArgumentNullException.ThrowIfNull(json);
        return InstantiateTree(DocumentParser.Parse(json, file), parent, worldPositionStays);
    }

    /// <summary>Reads a data-asset document <c>{ "type": "…", fields… }</c>; its OnLoaded runs before it is returned.</summary>
    public static DataAsset ReadDataAsset(string json, string file)
    {
        ArgumentNullException.ThrowIfNull(json);
        return ReadDataAsset(DocumentParser.Parse(json, file));
    }

    internal static SceneObject InstantiateTree(DocumentNode root, Transform? parent, bool worldPositionStays)
    {
        var reader = new ObjectTreeReader();
        var obj = reader.Build(root);
        // Under the parent first, so that the document's local values (rect placement above all) read against it.
        if (parent is not null && !worldPositionStays)
            obj.Transform.SetParent(parent, false);
        reader.AssignFields(new ReadContext([obj], singleRoot: true));
        if (parent is not null && worldPositionStays)
            obj.Transform.SetParent(parent, true);
        reader.Activate();
        return obj;
    }

    /// <summary>Builds (without waking) the roots of a scene document <c>{ "roots": [ … ] }</c>.</summary>
    internal static ObjectTreeReader BuildScene(DocumentNode document)
    {
        document.Expect(DocumentNodeKind.Object, "A scene document");
        document.RejectUnknownKeys("A scene document", "roots");
        var roots = (document["roots"] ?? throw document.Error("A scene document needs \"roots\".")).Expect(DocumentNodeKind.Array, "\"roots\"");
        var reader = new ObjectTreeReader();
        foreach (var node in roots.Items)
            reader.Build(node);
        reader.AssignFields(new ReadContext(reader.Roots, singleRoot: false));
        return reader;
    }

    internal static DataAsset ReadDataAsset(DocumentNode node)
    {
        node.Expect(DocumentNodeKind.Object, "A data asset document");
        var typeNode = node["type"] ?? throw node.Error("A data asset document needs a \"type\".");
        var type = typeNode.ExpectRegisteredType("\"type\"", typeof(DataAsset), "data-asset");
        DataAsset asset;
        try
        {
            asset = (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception e) when (e is MissingMethodException or System.Reflection.TargetInvocationException)
        {
            throw typeNode.Error($"Cannot create a {type.Name}: {(e.InnerException ?? e).Message}", e);
        }
        ValueReader.ReadMembers(asset, SerializedType.Of(type), node, ReadContext.NoSceneObjects, "type");
        node.AfterDeserialize(asset);
        asset.Name = Path.GetFileNameWithoutExtension(node.File);
        asset.RaiseLoaded();
        return asset;
    }
}
