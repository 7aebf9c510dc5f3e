namespace GameEngine;

/// <summary>
/// Builds an inactive copy of a live object tree for Instantiate: same names, tags, layers, flags and
/// components, then the saved values with references inside the tree mapped to the copies.
/// </summary>
internal static class ObjectCopier
{
    /// <summary>
    /// The copy's root (inactive) and the map from originals to copies. The root goes under
    /// <paramref name="parent"/> before values are set, so that placement relative to the parent (rect
    /// transforms) reads against the real parent; without one it is a root of the active scene.
    /// </summary>
    public static SceneObject CopyTree(SceneObject source, Transform? parent, out Dictionary<EngineObject, EngineObject> map)
    {
        map = new Dictionary<EngineObject, EngineObject>();
        var pairs = new List<(Component Source, Component Copy)>();
        var root = CopyObject(source, null, map, pairs);
        if (parent is not null)
            root.Transform.SetParent(parent, false);
        foreach (var (original, copy) in pairs)
        {
            (original as ISerializationCallbacks)?.OnBeforeSerialize();
            ValueCopier.CopyMembers(original, copy, SerializedType.Of(original.GetType()), map);
            (copy as ISerializationCallbacks)?.OnAfterDeserialize();
        }
        return root;
    }

    private static SceneObject CopyObject(SceneObject source, SceneObject? parent, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var copy = new SceneObject(source.Name, source.Transform.GetType());
        if (parent is null)
            copy.SetActive(false);
        else
        {
            copy.Transform.SetParent(parent.Transform, false);
            copy.SetActive(source.ActiveSelf);
        }
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        pairs.Add((source.Transform, copy.Transform));
        // The copy is inactive while it is built, so no callback runs that could change the source's lists.
        var components = source.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            if (component is Transform || component.IsDestroyed)
                continue;
            var c = copy.AddComponent(component.GetType());
            if (component is Behaviour b)
                ((Behaviour)c).Enabled = b.Enabled;
            map[component] = c;
            pairs.Add((component, c));
        }
        var children = source.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
            CopyObject(children[i].SceneObject, copy, map, pairs);
        return copy;
    }
}
