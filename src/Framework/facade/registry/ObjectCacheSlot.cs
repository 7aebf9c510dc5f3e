/// <summary>
/// What the registry keeps under one key: the component, and beside it what a lookup needs in flat form, so that an
/// indexed or transform lookup reads references held right here instead of walking from object to object.
/// </summary>
internal struct ObjectCacheSlot
{
    /// <summary>The stored component.</summary>
    public Component Component;

    /// <summary>
    /// The targets of the stored <see cref="CacheObject"/> (its own component, then its listed ones), none for any other
    /// kind of component. The object may swap in a new array; a lookup that sees the swap takes the new one.
    /// </summary>
    public Component?[]? Targets;

    /// <summary>The transform of the component's scene object, once asked for; a destroyed one (replaced) is looked up again.</summary>
    public Transform? Transform;

    public ObjectCacheSlot(Component component)
    {
        Component = component;
        Targets = (component as CacheObject)?.Targets;
        Transform = null;
    }
}
