namespace GameEngine;

/// <summary>
/// Paths of objects inside a document. A template's paths start below its root object (the root itself is
/// ""); a scene's start with a root's name. A segment is a name (the first sibling with it) or, where
/// siblings share a name, "#index" (the sibling index), which the writer uses to stay exact.
/// </summary>
internal static class ObjectPaths
{
    /// <summary>Finds the object at the path; null when there is none.</summary>
    public static SceneObject? Find(IReadOnlyList<SceneObject> roots, bool singleRoot, string path)
    {
        if (singleRoot && path.Length == 0)
            return roots.Count > 0 ? roots[0] : null;
        var segments = path.Split('/');
        SceneObject? current = singleRoot ? roots[0] : null;
        foreach (var segment in segments)
        {
            current = current is null ? Pick(roots, segment) : PickChild(current.Transform, segment);
            if (current is null)
                return null;
        }
        return current;
    }

    /// <summary>The path of every object of the document, for writing references.</summary>
    public static Dictionary<SceneObject, string> Build(IReadOnlyList<SceneObject> roots, bool singleRoot)
    {
        var paths = new Dictionary<SceneObject, string>();
        if (singleRoot)
        {
            paths[roots[0]] = string.Empty;
            AddChildren(roots[0], string.Empty, paths);
            return paths;
        }
        for (var i = 0; i < roots.Count; i++)
        {
            var path = Segment(roots, i);
            paths[roots[i]] = path;
            AddChildren(roots[i], path, paths);
        }
        return paths;
    }

    private static void AddChildren(SceneObject parent, string prefix, Dictionary<SceneObject, string> paths)
    {
        var children = new List<SceneObject>();
        foreach (var t in parent.Transform.ChildList)
            children.Add(t.SceneObject);
        for (var i = 0; i < children.Count; i++)
        {
            var segment = Segment(children, i);
            var path = prefix.Length == 0 ? segment : prefix + "/" + segment;
            paths[children[i]] = path;
            AddChildren(children[i], path, paths);
        }
    }

    private static string Segment(IReadOnlyList<SceneObject> siblings, int index)
    {
        var name = siblings[index].Name;
        if (name.Length == 0 || name.Contains('/') || name[0] == '#')
            return "#" + index;
        for (var i = 0; i < siblings.Count; i++)
        {
            if (i != index && siblings[i].Name == name)
                return "#" + index;
        }
        return name;
    }

    private static SceneObject? Pick(IReadOnlyList<SceneObject> siblings, string segment)
    {
        if (TryIndex(segment, out var index))
            return index < siblings.Count ? siblings[index] : null;
        foreach (var s in siblings)
        {
            if (s.Name == segment)
                return s;
        }
        return null;
    }

    private static SceneObject? PickChild(Transform parent, string segment)
    {
        if (TryIndex(segment, out var index))
            return index < parent.ChildCount ? parent.GetChild(index).SceneObject : null;
        foreach (var child in parent.ChildList)
        {
            if (child.Name == segment)
                return child.SceneObject;
        }
        return null;
    }

    private static bool TryIndex(string segment, out int index)
    {
        index = -1;
        return segment.Length > 1 && segment[0] == '#' && int.TryParse(segment.AsSpan(1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out index);
    }
}
