/*
 * Collects the state of one load in two lists that tie its steps together. Build may run once per
 * root and fills both: _roots with the wanted active flags and _entries with each component and
 * its node. AssignFields then goes through _entries, and Activate through _roots, so they must
 * follow the last Build in that order. If Build or AssignFields throws, Abandon destroys the roots
 * of the whole load, including those built by earlier calls.
 */
namespace GameEngine;

/// <summary>
/// Builds live objects from object-tree nodes in three steps, so that no behaviour wakes before every
/// value is set: <see cref="Build"/> creates the objects and components under inactive roots,
/// <see cref="AssignFields"/> sets saved values (references may point anywhere in the document), and
/// <see cref="Activate"/> restores the roots' active flags, which runs Awake and OnEnable.
/// </summary>
internal sealed class ObjectTreeReader
{
    /// <summary>
    /// Any other key in an object node is an error.
    /// </summary>
    private static readonly string[] ObjectKeys = ["name", "active", "tag", "layer", "components", "children"];
    /// <summary>
    /// These keys are handled while building, so ReadMembers is told about them because they name
    /// no saved member.
    /// </summary>
    private static readonly string[] ComponentKeys = ["type", "enabled"];

    /// <summary>
    /// Kept in build order: the transform of an object, its other components, then its children.
    /// </summary>
    private readonly List<(Component Component, DocumentNode Entry)> _entries = new();
    /// <summary>
    /// Active is the flag from the document, held back here because the root itself stays inactive
    /// until Activate.
    /// </summary>
    private readonly List<(SceneObject Root, bool Active)> _roots = new();

    public IReadOnlyList<SceneObject> Roots
    {
        get
        {
            var roots = new List<SceneObject>(_roots.Count);
            foreach (var (root, _) in _roots)
                roots.Add(root);
            return roots;
        }
    }

    /// <summary>Creates one tree as an inactive root of the active scene.</summary>
    public SceneObject Build(DocumentNode node)
    {
        try
        {
            return BuildObject(node, null);
        }
        catch
        {
            Abandon();
            throw;
        }
    }

    /// <summary>
    /// Each component gets its AfterDeserialize call right after its own members, when components
    /// later in the list have not been read yet.
    /// </summary>
    public void AssignFields(ReadContext context)
    {
        try
        {
            foreach (var (component, entry) in _entries)
            {
                ValueReader.ReadMembers(component, SerializedType.Of(component.GetType()), entry, context, ComponentKeys);
                entry.AfterDeserialize(component);
            }
        }
        catch
        {
            Abandon();
            throw;
        }
    }

    public void Activate()
    {
        foreach (var (root, active) in _roots)
        {
            // Waking one root runs behaviour code that may destroy another root still waiting in
            // the list.
            if (root.IsAlive())
                root.SetActive(active);
        }
    }

    /// <summary>Destroys what was built; nothing of it has woken yet.</summary>
    public void Abandon()
    {
        foreach (var (root, _) in _roots)
            Objects.DestroyImmediate(root);
        // With both lists empty, a second call does nothing.
        _roots.Clear();
        _entries.Clear();
    }

    private SceneObject BuildObject(DocumentNode node, SceneObject? parent)
    {
        node.Expect(DocumentNodeKind.Object, "An object");
        node.RejectUnknownKeys("An object", ObjectKeys);
        var name = (node["name"] ?? throw node.Error("An object needs a \"name\".")).ExpectString("\"name\"");
        var active = node["active"]?.Expect(DocumentNodeKind.Bool, "\"active\"").Bool ?? true;
        var entries = node["components"]?.Expect(DocumentNodeKind.Array, "\"components\"").Items ?? [];

        // Types are resolved before the object exists because its constructor needs the transform
        // type, and the transform entry may stand anywhere in the array. Without one, a plain
        // Transform is used.
        var types = new Type[entries.Count];
        DocumentNode? transformEntry = null;
        var transformType = typeof(Transform);
        for (var i = 0; i < entries.Count; i++)
        {
            types[i] = ResolveComponentType(entries[i]);
            if (typeof(Transform).IsAssignableFrom(types[i]))
            {
                if (transformEntry is not null)
                    throw entries[i].Error($"'{name}' has a second transform entry; an object has exactly one transform.");
                transformEntry = entries[i];
                transformType = types[i];
            }
        }

        var obj = new SceneObject(name, transformType);
        if (parent is null)
        {
            // The root is made inactive before components are added, and is listed at once so that
            // Abandon finds it if a later step throws.
            obj.SetActive(false);
            _roots.Add((obj, active));
        }
        else
        {
            // The child joins its inactive parent before its own flag is set, so an active child
            // does not wake yet.
            obj.Transform.SetParent(parent.Transform, false);
            obj.SetActive(active);
        }
        if (node["tag"] is { } tag)
            obj.Tag = tag.ExpectString("\"tag\"");
        if (node["layer"] is { } layer)
            obj.Layer = (int)ValueReader.Read(layer, SerializedType.Of(typeof(int)), ReadContext.NoSceneObjects)!;

        // Recorded first, so that the transform has its values before the other components of this
        // object are read.
        if (transformEntry is not null)
            Record(obj.Transform, transformEntry);
        for (var i = 0; i < entries.Count; i++)
        {
            // The transform was already created together with the object.
            if (entries[i] == transformEntry)
                continue;
            Component component;
            try
            {
                component = obj.AddComponent(types[i]);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                // Rethrown as an error of this entry, so the message leads to the place in the
                // document.
                throw entries[i].Error($"Cannot add {types[i].Name} to '{name}': {e.Message}", e);
            }
            Record(component, entries[i]);
        }

        if (node["children"] is { } children)
        {
            foreach (var child in children.Expect(DocumentNodeKind.Array, "\"children\"").Items)
                BuildObject(child, obj);
        }
        return obj;
    }

    private void Record(Component component, DocumentNode entry)
    {
        // Set during the build, so a behaviour saved as disabled is already disabled when Activate
        // wakes its root. Without the key, the flag stays as AddComponent left it.
        if (entry["enabled"] is { } enabled)
        {
            if (component is not Behaviour behaviour)
                throw enabled.Error($"{component.GetType().Name} is not a behaviour and has no \"enabled\" flag.");
            behaviour.Enabled = enabled.Expect(DocumentNodeKind.Bool, "\"enabled\"").Bool;
        }
        _entries.Add((component, entry));
    }

    private static Type ResolveComponentType(DocumentNode entry)
    {
        entry.Expect(DocumentNodeKind.Object, "A component entry");
        var typeNode = entry["type"] ?? throw entry.Error("A component entry needs a \"type\".");
        return typeNode.ExpectRegisteredType("\"type\"", typeof(Component), "component");
    }
}
