namespace GameEngine;

/// <summary>
/// Creation, destruction and search of engine objects. <see cref="Destroy"/> defers to the end of the
/// frame (or a delay in scaled time); <see cref="DestroyImmediate"/> acts at once and is safe inside callbacks.
/// </summary>
public static partial class Objects
{
    private static readonly List<(EngineObject Target, double DueTime)> PendingDestroys = new();
    private static readonly List<(EngineObject Target, double DueTime)> DueNow = new();

    static Objects() => Engine.AddResetHandler(() =>
    {
        PendingDestroys.Clear();
        DueNow.Clear();
    });

    /// <summary>Destroys the object (children with their parent) at the end of this frame, or after the delay.</summary>
    public static void Destroy(EngineObject? target, float delaySeconds = 0f)
    {
        if (!target.IsAlive())
            return;
        PendingDestroys.Add((target, Time.TimeAsDouble + Math.Max(0f, delaySeconds)));
    }

    public static void DestroyImmediate(EngineObject? target)
    {
        if (target.IsAlive())
            target.DestroyNow();
    }

    /// <summary>Keeps a root object (or the root of the given object) alive across single scene loads.</summary>
    public static void KeepAcrossSceneLoads(EngineObject target)
    {
        var obj = target switch
        {
            SceneObject o => o,
            Component c => c.SceneObject,
            _ => throw new ArgumentException("Only scene objects and components can be kept across scene loads.", nameof(target)),
        };
        if (!obj.IsAlive())
            return;
        var root = obj.Transform.Root.SceneObject;
        SceneRegistry.Kept.Adopt(root);
    }

    public static T? FindFirstObjectByType<T>(bool includeInactive = false) where T : class
    {
        T? found = null;
        SceneRegistry.ForEachScene(scene =>
        {
            if (found is not null)
                return;
            foreach (var root in scene.Roots)
            {
                found = root.GetComponentInChildren<T>(includeInactive);
                if (found is not null)
                    return;
            }
        });
        return found;
    }

    public static T[] FindObjectsByType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        SceneRegistry.ForEachScene(scene =>
        {
            foreach (var root in scene.Roots)
                root.GetComponentsInChildren(results, includeInactive);
        });
        return results.ToArray();
    }

    /// <summary>The first active object with the tag, or null.</summary>
    public static SceneObject? FindWithTag(string tag)
    {
        SceneObject? found = null;
        SceneRegistry.ForEachScene(scene =>
        {
            foreach (var root in scene.Roots)
            {
                found ??= FindTagged(root, tag);
                if (found is not null)
                    return;
            }
        });
        return found;
    }

    /// <summary>An active object by name or "root/child" path, searching every loaded scene.</summary>
    public static SceneObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        SceneObject? found = null;
        SceneRegistry.ForEachScene(scene =>
        {
            foreach (var root in scene.Roots)
            {
                if (found is not null || !root.ActiveInHierarchy)
                    continue;
                if (root.Name == rootName)
                {
                    var t = slash < 0 ? root.Transform : root.Transform.Find(path[(slash + 1)..]);
                    if (t is not null && t.SceneObject.ActiveInHierarchy)
                        found = t.SceneObject;
                }
            }
        });
        return found;
    }

    private static SceneObject? FindTagged(SceneObject obj, string tag)
    {
        if (!obj.ActiveInHierarchy)
            return null;
        if (obj.Tag == tag)
            return obj;
        foreach (var child in obj.Transform.ChildList)
        {
            var f = FindTagged(child.SceneObject, tag);
            if (f is not null)
                return f;
        }
        return null;
    }

    /// <summary>Runs the destroys that are due; called by the frame loop after LateUpdate.</summary>
    internal static void RunDueDestroys()
    {
        if (PendingDestroys.Count == 0)
            return;
        var now = Time.TimeAsDouble;
        var keep = 0;
        for (var i = 0; i < PendingDestroys.Count; i++)
        {
            var pending = PendingDestroys[i];
            if (pending.DueTime <= now)
                DueNow.Add(pending);
            else
                PendingDestroys[keep++] = pending;
        }
        PendingDestroys.RemoveRange(keep, PendingDestroys.Count - keep);
        // Destroy callbacks may queue further destroys; those wait for the next pass.
        for (var i = 0; i < DueNow.Count; i++)
            DestroyImmediate(DueNow[i].Target);
        DueNow.Clear();
    }
}
