/*
 * Links a component to its scene object and forwards lookups, tag and messages to it. Attach must
 * come first: until then the forwarding members throw, while Name reads as an empty string.
 * DestroyNow runs the tear-down hook, marks the component destroyed and then asks the owner to
 * drop it from its list.
 */
namespace GameEngine;

/// <summary>A part of one scene object. Lookups through a component search its object.</summary>
public abstract class Component : EngineObject
{
    /// <summary>
    /// Not cleared on destroy, so a destroyed component still reaches its object and IsAttached
    /// stays true.
    /// </summary>
    private SceneObject? _sceneObject;

    /// <summary>The object this component is on.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => _sceneObject?.Name ?? string.Empty;
        set
        {
            // Before attachment the new name is silently dropped.
            if (_sceneObject is not null)
                _sceneObject.Name = value;
        }
    }

    public string Tag => SceneObject.Tag;

    internal bool IsAttached => _sceneObject is not null;

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public Component? GetComponent(Type type) => SceneObject.GetComponent(type);

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    public void SendMessage(string methodName, object? argument = null, bool requireReceiver = false) =>
        SceneObject.SendMessage(methodName, argument, requireReceiver);

    internal override void DestroyNow()
    {
        if (IsDestroyed || IsBeingDestroyed)
            return;
        // A scene object needs its transform for as long as it lives; SceneObject.DestroyNow marks
        // the transform destroyed directly, without coming through here.
        if (this is Transform)
        {
            EngineLog.LogError("Destroying the transform of an object is not allowed; destroy the object instead.", this);
            return;
        }
        IsBeingDestroyed = true;
        // Runs before IsDestroyed is set, so OnDisable and OnDestroy can still find this component
        // through GetComponent.
        OnComponentDestroying();
        IsDestroyed = true;
        _sceneObject?.RemoveComponent(this);
    }

    /// <summary>Engine-internal tear-down before the component leaves its object.</summary>
    internal virtual void OnComponentDestroying()
    {
    }
}
