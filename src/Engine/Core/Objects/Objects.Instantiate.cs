namespace GameEngine;

public static partial class Objects
{
    /// <summary>
    /// Deep-copies the object with its children, components and saved values. References that point into
    /// the copied tree are remapped to the copies; others are kept. The copy goes under
    /// <paramref name="parent"/> (keeping its local placement unless <paramref name="worldPositionStays"/>),
    /// or becomes a root of the active scene at the original's world placement. Its behaviours wake
    /// (Awake, OnEnable) after every value is set.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
            throw new ArgumentException($"Cannot instantiate the destroyed object '{original.Name}'.", nameof(original));
        var copy = ObjectCopier.CopyTree(original, worldPositionStays ? null : parent, null, out _);
        Place(copy, original, parent, worldPositionStays);
        copy.SetActive(original.ActiveSelf);
        return copy;
    }

    /// <summary>Copies the component's object (as <see cref="Instantiate(SceneObject, Transform?, bool)"/>) and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
            throw new ArgumentException($"Cannot instantiate the destroyed component {original.GetType().Name}.", nameof(original));
        var source = original.SceneObject;
        var copy = ObjectCopier.CopyTree(source, worldPositionStays ? null : parent, original, out var copied);
        Place(copy, source, parent, worldPositionStays);
        copy.SetActive(source.ActiveSelf);
        return (T)copied!;
    }

    /// <summary>Builds the template's object tree; its root keeps the template's local placement under <paramref name="parent"/>.</summary>
    public static SceneObject Instantiate(ObjectTemplate template, Transform? parent = null, bool worldPositionStays = false)
    {
        ArgumentNullException.ThrowIfNull(template);
        return template.Instantiate(parent, worldPositionStays);
    }

    /// <summary>Builds the template and returns the root's component of type <typeparamref name="T"/>.</summary>
    public static T Instantiate<T>(ObjectTemplate template, Transform? parent = null, bool worldPositionStays = false) where T : Component
    {
        var root = Instantiate(template, parent, worldPositionStays);
        return root.GetComponent<T>() ?? throw new InvalidOperationException($"The root of template '{template.Name}' has no {typeof(T).Name}.");
    }

    /// <summary>A copy made without its parent takes the original's world placement, then joins the parent keeping it.</summary>
    private static void Place(SceneObject copy, SceneObject original, Transform? parent, bool worldPositionStays)
    {
        if (parent is not null && !worldPositionStays)
            return;
        var source = original.Transform;
        var t = copy.Transform;
        t.LocalScale = source.LossyScale;
        t.Rotation = source.Rotation;
        t.Position = source.Position;
        if (parent is not null)
            t.SetParent(parent, true);
    }
}
