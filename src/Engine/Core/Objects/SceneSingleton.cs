namespace GameEngine;

/// <summary>
/// The one instance of a component type that a service reaches through a static accessor. <see cref="Instance"/>
/// gives the live instance, else (when the options say so) one found in the loaded scenes, else a new root object
/// of the given name with the component; the object is kept across scene loads when the options say so. A component
/// that records itself on creation calls <see cref="Adopt"/> from its Awake; every one calls <see cref="Release"/>
/// from its OnDestroy, which forgets the instance only when it is that component. A reset forgets the instance.
/// The reference may be read from any thread (<see cref="Current"/>); finding and making run on the main thread.
/// </summary>
public sealed class SceneSingleton<T> where T : Component
{
    private readonly string _objectName;
    private readonly SceneSingletonOptions _options;
    private readonly Func<SceneObject, T>? _addComponents;
    private volatile T? _instance;

    /// <param name="objectName">Name of the object made when there is no instance.</param>
    /// <param name="options">Whether one is looked for first, kept across loads, and whether a later Awake replaces it.</param>
    /// <param name="addComponents">Adds the component (and any companions) to a new object; by default the component alone.</param>
    public SceneSingleton(string objectName, SceneSingletonOptions options, Func<SceneObject, T>? addComponents = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(objectName);
        _objectName = objectName;
        _options = options;
        _addComponents = addComponents;
        Engine.AddResetHandler(Forget);
    }

    /// <summary>The live instance; found or made (and recorded) when there is none.</summary>
    public T Instance
    {
        get
        {
            var instance = _instance;
            if (instance.IsAlive())
                return instance;
            if ((_options & SceneSingletonOptions.FindExisting) != 0)
            {
                var found = Objects.FindFirstObjectByType<T>();
                if (found.IsAlive())
                    return Record(found);
            }
            var owner = new SceneObject(_objectName);
            // Recorded here rather than trusted to Awake, which may not have run (or may have failed).
            return Record(_addComponents is null ? owner.AddComponent<T>() : _addComponents(owner));
        }
    }

    /// <summary>The live instance, or null; never finds or makes one.</summary>
    public T? Current
    {
        get
        {
            var instance = _instance;
            return instance.IsAlive() ? instance : null;
        }
    }

    /// <summary>
    /// Records a component that was just created as the instance (unless <see cref="SceneSingletonOptions.FirstAdoptedStays"/>
    /// and a live one exists) and keeps its object when the options say so. Whether it became the instance.
    /// </summary>
    public bool Adopt(T component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if ((_options & SceneSingletonOptions.FirstAdoptedStays) != 0 && _instance.IsAlive() && !ReferenceEquals(_instance, component))
            return false;
        Record(component);
        return true;
    }

    /// <summary>Forgets the instance when it is <paramref name="component"/>; whether it was. Called from OnDestroy.</summary>
    public bool Release(T component)
    {
        if (!ReferenceEquals(_instance, component))
            return false;
        _instance = null;
        return true;
    }

    /// <summary>Forgets the instance without destroying it; the next <see cref="Instance"/> finds or makes one again.</summary>
    public void Forget() => _instance = null;

    /// <summary>Forgets the instance and destroys its object, at once or at the end of the frame.</summary>
    public void DestroyInstance(bool immediately)
    {
        var instance = _instance;
        _instance = null;
        if (!instance.IsAlive())
            return;
        if (immediately)
            Objects.DestroyImmediate(instance.SceneObject);
        else
            Objects.Destroy(instance.SceneObject);
    }

    private T Record(T component)
    {
        _instance = component;
        if ((_options & SceneSingletonOptions.KeepAcrossSceneLoads) != 0)
            Objects.KeepAcrossSceneLoads(component);
        return component;
    }
}
