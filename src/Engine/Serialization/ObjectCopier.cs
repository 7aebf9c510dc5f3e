namespace GameEngine;

/// <summary>
/// Builds an inactive copy of a live object tree for Instantiate: same names, tags, layers, flags and
/// components, then the saved values with references inside the tree mapped to the copies.
/// </summary>
internal static class ObjectCopier
{
    // Working storage of copies in progress (a copy's callbacks may instantiate again), reused so that a
    // copy allocates only the objects it makes.
    private static readonly Stack<CopyWork> Spare = new();

    // A map grown by a very large copy is not kept: clearing it would cost every later small copy.
    private const int LargestKeptMap = 1024;

    /// <summary>
    /// The copy's root (inactive), and the copy of <paramref name="wanted"/> when it is in the tree. The root
    /// goes under <paramref name="parent"/> before values are set, so that placement relative to the parent
    /// (rect transforms) reads against the real parent; without one it is a root of the active scene.
    /// </summary>
    public static SceneObject CopyTree(SceneObject source, Transform? parent, Component? wanted, out Component? wantedCopy)
    {
        var work = Spare.Count > 0 ? Spare.Pop() : new CopyWork();
        try
        {
            var map = work.Map;
            var pairs = work.Pairs;
            var root = CopyObject(source, null, work);
            if (parent is not null)
                root.Transform.SetParent(parent, false);
            for (var i = 0; i < pairs.Count; i++)
            {
                var (original, copy) = pairs[i];
                (original as ISerializationCallbacks)?.OnBeforeSerialize();
                ValueCopier.CopyMembers(original, copy, SerializedType.Of(original.GetType()), map);
                (copy as ISerializationCallbacks)?.OnAfterDeserialize();
            }
            wantedCopy = wanted is not null && map.TryGetValue(wanted, out var found) ? (Component)found : null;
            return root;
        }
        finally
        {
            var large = work.Map.Count > LargestKeptMap;
            work.Map.Clear();
            work.Pairs.Clear();
            if (!large)
                Spare.Push(work);
        }
    }

    private static SceneObject CopyObject(SceneObject source, SceneObject? parent, CopyWork work)
    {
        var copy = SceneObject.WithTransform(source.Name, source.Transform.GetType());
        if (parent is null)
            copy.SetActive(false);
        else
        {
            copy.Transform.SetParent(parent.Transform, false);
            copy.SetActive(source.ActiveSelf);
        }
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        var map = work.Map;
        var pairs = work.Pairs;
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
            CopyObject(children[i].SceneObject, copy, work);
        return copy;
    }

    private sealed class CopyWork
    {
        public readonly Dictionary<EngineObject, EngineObject> Map = new();
        public readonly List<(Component Source, Component Copy)> Pairs = new();
    }
}
