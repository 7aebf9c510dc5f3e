namespace GameEngine;

/// <summary>
/// Builds an inactive copy of a live object tree for Instantiate: same names, tags, layers, flags and
/// components, then the saved values with references inside the tree mapped to the copies.
/// </summary>
internal static class ObjectCopier
{
    // Working storage of copies in progress (a copy's callbacks may instantiate again), reused so that a
    // copy allocates only the objects it makes.
    private static readonly Stack<CopyMap> Spare = new();

    /// <summary>
    /// The copy's root (inactive), and the copy of <paramref name="wanted"/> when it is in the tree. The root
    /// goes under <paramref name="parent"/> before values are set, so that placement relative to the parent
    /// (rect transforms) reads against the real parent; without one it is a root of the active scene.
    /// </summary>
    public static SceneObject CopyTree(SceneObject source, Transform? parent, Component? wanted, out Component? wantedCopy)
    {
        var map = Spare.Count > 0 ? Spare.Pop() : new CopyMap();
        try
        {
            var root = CopyObject(source, null, map);
            if (parent is not null)
                root.Transform.SetParent(parent, false);
            var pairs = map.Pairs;
            for (var i = 0; i < pairs.Count; i++)
            {
                var (original, copy) = pairs[i];
                var type = ComponentType.Of(original.GetType());
                if (type.HasSerializationCallbacks)
                    ((ISerializationCallbacks)original).OnBeforeSerialize();
                ValueCopier.CopyMembers(original, copy, type.Saved, map);
                if (type.HasSerializationCallbacks)
                    ((ISerializationCallbacks)copy).OnAfterDeserialize();
            }
            wantedCopy = wanted is not null ? map.CopyOf(wanted) as Component : null;
            return root;
        }
        finally
        {
            var reusable = map.Reusable;
            map.Clear();
            if (reusable)
                Spare.Push(map);
        }
    }

    // The copy is inactive while it is built, so no callback runs that could change the source's lists, and
    // each object is made in its place under its copied parent.
    private static SceneObject CopyObject(SceneObject source, SceneObject? parent, CopyMap map)
    {
        var sourceTransform = source.Transform;
        var transformType = ComponentType.Of(sourceTransform.GetType());
        var copy = SceneObject.InactiveCopy(source.Name, transformType, parent, parent is not null && source.ActiveSelf);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        map.Add(sourceTransform, copy.Transform);
        var components = source.ComponentList;
        copy.ReserveComponents(components.Count - 1);
        for (var i = 1; i < components.Count; i++)
        {
            var component = components[i];
            if (component.IsDestroyed)
                continue;
            var type = ComponentType.Of(component.GetType());
            var c = copy.AddCopiedComponent(type);
            if (component is Behaviour b)
                ((Behaviour)c).Enabled = b.Enabled;
            map.Add(component, c);
        }
        var children = sourceTransform.ChildList;
        copy.Transform.ReserveChildren(children.Count);
        for (var i = 0; i < children.Count; i++)
            CopyObject(children[i].SceneObject, copy, map);
        return copy;
    }
}
