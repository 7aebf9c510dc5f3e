using System.Reflection;

namespace GameEngine;

/// <summary>
/// An object in a scene: a name, tag and layer, an active flag, a transform (a rect transform for UI
/// objects) and an ordered list of components. New objects go to the active scene as roots.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private static readonly Stack<List<SceneObject>> SubtreeLists = new();

    // Replaced by a copy when changed while a walk holds it (see BeginComponentWalk).
    private List<Component> _components = new(4);
    private int _componentWalkers;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    /// <summary>This object's place among its scene's roots.</summary>
    internal ListSlot RootSlot;

    /// <summary>Creates an active root object in the active scene, with the given components added in order.</summary>
    public SceneObject(string name = "New Object", params Type[] components)
        : this(name, TransformTypeOf(components))
    {
        foreach (var type in components)
        {
            if (!typeof(Transform).IsAssignableFrom(type))
                AddComponent(type);
        }
    }

    private SceneObject(string name, Type transformType)
    {
        Name = name;
        Transform = (Transform)ComponentFactory.Create(transformType);
        Transform.Attach(this);
        _components.Add(Transform);
        Scene = SceneRegistry.ActiveScene;
        Scene.AddRoot(this);
        _activeInHierarchy = true;
    }

    /// <summary>An object with only a transform of the given type, made without a component list to read.</summary>
    internal static SceneObject WithTransform(string name, Type transformType) => new(name, transformType);

    private static Type TransformTypeOf(Type[] components)
    {
        var transformType = typeof(Transform);
        foreach (var type in components)
        {
            if (typeof(Transform).IsAssignableFrom(type))
                transformType = type;
        }
        return transformType;
    }

    public Transform Transform { get; private set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public Scene Scene { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    internal IReadOnlyList<Component> ComponentList => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
            return;
        _activeSelf = value;
        var parent = Transform.Parent;
        RefreshActiveInHierarchy(parent is null || parent.SceneObject.ActiveInHierarchy);
    }

    /// <summary>Recomputes the hierarchy activity of this subtree, running enable or disable callbacks where it changes.</summary>
    internal void RefreshActiveInHierarchy(bool parentActive)
    {
        var now = parentActive && _activeSelf;
        if (now == _activeInHierarchy)
            return;
        _activeInHierarchy = now;
        // Walks see the lists as they were: a callback may add, destroy or re-parent components and
        // children, and only then is a list copied.
        var components = BeginComponentWalk();
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.IsDestroyed || b.SceneObject != this)
                continue;
            if (now)
            {
                if (!_activeInHierarchy)
                    break;
                b.OnHierarchyActivated();
            }
            else
            {
                b.OnHierarchyDeactivated();
            }
        }
        EndComponentWalk(components);
        if (IsDestroyed || _activeInHierarchy != now || Transform.ChildCount == 0)
            return;
        var childList = Transform.Children;
        var children = childList.BeginWalk();
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.IsDestroyed && child.Parent == Transform)
                child.SceneObject.RefreshActiveInHierarchy(_activeInHierarchy);
        }
        childList.EndWalk(children);
    }

    /// <summary>The component list for a walk; a change made before the walk ends goes to a copy.</summary>
    private List<Component> BeginComponentWalk()
    {
        _componentWalkers++;
        return _components;
    }

    private void EndComponentWalk(List<Component> walked)
    {
        if (ReferenceEquals(walked, _components) && _componentWalkers > 0)
            _componentWalkers--;
    }

    private List<Component> ComponentsForChange()
    {
        if (_componentWalkers > 0)
        {
            _components = new List<Component>(_components);
            _componentWalkers = 0;
        }
        return _components;
    }

    // --- components ---

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add {type.Name} to the destroyed object '{Name}'.");
        if (typeof(Transform).IsAssignableFrom(type))
            throw new InvalidOperationException($"'{Name}' already has a transform; {type.Name} cannot be added.");
        var component = ComponentFactory.Create(type);
        component.Attach(this);
        ComponentsForChange().Add(component);
        if (component is Behaviour b && _activeInHierarchy)
            b.OnHierarchyActivated();
        return component;
    }

    /// <summary>Swaps the plain transform for a rect transform (or back), keeping the hierarchy; used when an object becomes UI.</summary>
    internal void ReplaceTransform(Transform replacement)
    {
        var old = Transform;
        replacement.Attach(this);
        replacement.TakeHierarchyFrom(old);
        var components = ComponentsForChange();
        components[components.IndexOf(old)] = replacement;
        Transform = replacement;
        old.IsDestroyed = true;
    }

    internal void RemoveComponent(Component component)
    {
        // An object being destroyed keeps its list: its components are all destroyed with it.
        if (!IsBeingDestroyed)
            ComponentsForChange().Remove(component);
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
                return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
                return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
                results.Add(t);
        }
    }

    public Component[] GetComponents(Type type)
    {
        var list = new List<Component>();
        for (var i = 0; i < _components.Count; i++)
        {
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed)
                list.Add(_components[i]);
        }
        return list.ToArray();
    }

    /// <summary>This object's component or the nearest ancestor's; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (!includeInactive && !obj.ActiveInHierarchy)
                continue;
            var c = obj.GetComponent<T>();
            if (c is not null)
                return c;
        }
        return null;
    }

    public Component? GetComponentInParent(Type type, bool includeInactive = false)
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var obj = t.SceneObject;
            if (!includeInactive && !obj.ActiveInHierarchy)
                continue;
            var c = obj.GetComponent(type);
            if (c is not null)
                return c;
        }
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Components of this object and its descendants in hierarchy pre-order.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
            return;
        GetComponents(results);
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
            children[i].SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Calls the public or non-public instance method of that name on every component that has one.</summary>
    public void SendMessage(string methodName, object? argument = null, bool requireReceiver = false)
    {
        var received = false;
        var snapshot = _components.ToArray();
        foreach (var c in snapshot)
        {
            if (c.IsDestroyed)
                continue;
            var method = MessageMethods.Find(c.GetType(), methodName, argument);
            if (method is null)
                continue;
            received = true;
            try
            {
                var parameters = method.GetParameters();
                method.Invoke(c, parameters.Length == 0 ? null : [argument]);
            }
            catch (TargetInvocationException e)
            {
                EngineLog.LogException(e.InnerException ?? e, c);
            }
        }
        if (!received && requireReceiver)
            EngineLog.LogError($"SendMessage {methodName} has no receiver on '{Name}'.", this);
    }

    // --- destruction ---

    internal override void DestroyNow()
    {
        if (IsDestroyed || IsBeingDestroyed)
            return;
        var subtree = SubtreeLists.Count > 0 ? SubtreeLists.Pop() : new List<SceneObject>();
        CollectSubtree(subtree);
        foreach (var obj in subtree)
            obj.IsBeingDestroyed = true;
        foreach (var obj in subtree)
        {
            var components = obj.BeginComponentWalk();
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Behaviour b)
                    b.OnHierarchyDeactivated();
            }
            obj.EndComponentWalk(components);
        }
        foreach (var obj in subtree)
        {
            var components = obj.BeginComponentWalk();
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is Transform || c.IsDestroyed)
                    continue;
                c.DestroyNow();
            }
            obj.EndComponentWalk(components);
        }
        Transform.DetachForDestroy();
        foreach (var obj in subtree)
        {
            obj._activeInHierarchy = false;
            obj.IsDestroyed = true;
            obj.Transform.IsDestroyed = true;
        }
        subtree.Clear();
        SubtreeLists.Push(subtree);
    }

    internal void CollectSubtree(List<SceneObject> into)
    {
        into.Add(this);
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
            children[i].SceneObject.CollectSubtree(into);
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
            children[i].SceneObject.SetSceneRecursive(scene);
    }
}
