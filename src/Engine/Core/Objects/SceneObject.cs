using System.Reflection;

namespace GameEngine;

/// <summary>
/// An object in a scene: a name, tag and layer, an active flag, a transform (a rect transform for UI
/// objects) and an ordered list of components. New objects go to the active scene as roots.
/// </summary>
public sealed class SceneObject : EngineObject
{
    private static readonly Stack<List<SceneObject>> SubtreeLists = new();
    private static readonly Component[] NoComponents = [];

    // The components after the transform, in order; objects with only a transform (most of a tree) share
    // the empty array. Replaced by a copy when changed while a walk holds it (see BeginComponentWalk).
    private Component[] _others = NoComponents;
    private int _otherCount;
    private int _componentWalkers;
    // The name as a string, or its ObjectName once it was given a numbered one.
    private object _name;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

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
        _name = name;
        Transform = (Transform)ComponentFactory.Create(transformType);
        Transform.Attach(this);
        Scene = SceneRegistry.ActiveScene;
        Scene.AddRoot(this);
        _activeInHierarchy = true;
    }

    // A copy being built: inactive in the hierarchy, made in its place, so nothing is registered only to be moved.
    private SceneObject(string name, ComponentType transformType, SceneObject? parent, bool activeSelf)
    {
        _name = name;
        Transform = (Transform)transformType.Create();
        Transform.Attach(this);
        _activeSelf = activeSelf;
        if (parent is null)
        {
            Scene = SceneRegistry.ActiveScene;
            Scene.AddRoot(this);
        }
        else
        {
            Scene = parent.Scene;
            Transform.AttachUnderInactive(parent.Transform);
        }
    }

    /// <summary>
    /// An object with only a transform of the given type and the given active flag, inactive in the hierarchy: a
    /// root of the active scene (then inactive itself), or the last child of an inactive <paramref name="parent"/>.
    /// </summary>
    internal static SceneObject InactiveCopy(string name, ComponentType transformType, SceneObject? parent, bool activeSelf)
    {
        if (parent is null ? activeSelf : parent.ActiveInHierarchy)
            throw new InvalidOperationException("Copies are built inactive in the hierarchy.");
        return new SceneObject(name, transformType, parent, activeSelf);
    }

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

    public override string Name
    {
        get => _name is ObjectName numbered ? numbered.Text : (string)_name;
        set
        {
            if (_name is ObjectName numbered)
                numbered.SetPlain(value);
            else
                _name = value;
        }
    }

    /// <summary>
    /// Names the object <paramref name="prefix"/> followed by <paramref name="number"/> in decimal. The text is made
    /// only when the name is read, so an object renamed over and over this way allocates nothing after the first time.
    /// </summary>
    public void SetName(string prefix, int number)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        if (_name is ObjectName numbered)
            numbered.SetNumbered(prefix, number);
        else
            _name = new ObjectName(prefix, number);
    }

    public Transform Transform { get; private set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public Scene Scene { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>The components in order, the transform first.</summary>
    internal ComponentView ComponentList => new(this);

    internal int OtherComponentCount => _otherCount;

    internal Component OtherComponent(int index)
    {
        if ((uint)index >= (uint)_otherCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"'{Name}' has {_otherCount + 1} components.");
        return _others[index];
    }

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
        var components = BeginComponentWalk(out var count);
        for (var i = 0; i < count; i++)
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

    /// <summary>
    /// Calls <paramref name="tell"/> for each behaviour the object holds now, as a walk: one a callback destroys
    /// is skipped, one it adds is not told, and none is skipped because another left.
    /// </summary>
    internal void TellBehaviours(Action<Behaviour> tell)
    {
        if (_otherCount == 0)
            return;
        var components = BeginComponentWalk(out var count);
        for (var i = 0; i < count; i++)
        {
            if (components[i] is Behaviour { IsDestroyed: false } b)
                tell(b);
        }
        EndComponentWalk(components);
    }

    /// <summary>
    /// The components after the transform, for a walk over the first <paramref name="count"/>; a change made
    /// before the walk ends goes to a copy, so the walked entries stay in place.
    /// </summary>
    private Component[] BeginComponentWalk(out int count)
    {
        _componentWalkers++;
        count = _otherCount;
        return _others;
    }

    private void EndComponentWalk(Component[] walked)
    {
        if (ReferenceEquals(walked, _others) && _componentWalkers > 0)
            _componentWalkers--;
    }

    /// <summary>The storage to change, with room for <paramref name="extra"/> more; a copy when a walk holds it.</summary>
    private Component[] OthersForChange(int extra)
    {
        var needed = _otherCount + extra;
        if (_componentWalkers > 0 || needed > _others.Length)
        {
            var copy = new Component[Math.Max(needed, _componentWalkers > 0 ? _others.Length : Math.Max(2, _others.Length * 2))];
            Array.Copy(_others, copy, _otherCount);
            _others = copy;
            _componentWalkers = 0;
        }
        return _others;
    }

    private void AppendComponent(Component component)
    {
        var others = OthersForChange(1);
        others[_otherCount++] = component;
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
        AppendComponent(component);
        if (component is Behaviour b && _activeInHierarchy)
            b.OnHierarchyActivated();
        return component;
    }

    /// <summary>Makes room for <paramref name="count"/> more components, for a copy that knows how many it adds.</summary>
    internal void ReserveComponents(int count)
    {
        var needed = _otherCount + count;
        if (needed <= _others.Length || _componentWalkers > 0)
            return;
        var grown = new Component[needed];
        Array.Copy(_others, grown, _otherCount);
        _others = grown;
    }

    /// <summary>Adds a component of the given type to an object inactive in the hierarchy, without waking it.</summary>
    internal Component AddCopiedComponent(ComponentType type)
    {
        if (_activeInHierarchy || IsDestroyed)
            throw new InvalidOperationException($"Components are copied only onto inactive objects; '{Name}' is active.");
        var component = type.Create();
        component.Attach(this);
        AppendComponent(component);
        return component;
    }

    /// <summary>Swaps the plain transform for a rect transform (or back), keeping the hierarchy; used when an object becomes UI.</summary>
    internal void ReplaceTransform(Transform replacement)
    {
        var old = Transform;
        replacement.Attach(this);
        replacement.TakeHierarchyFrom(old);
        Transform = replacement;
        old.IsDestroyed = true;
    }

    internal void RemoveComponent(Component component)
    {
        // An object being destroyed keeps its list: its components are all destroyed with it.
        if (IsBeingDestroyed)
            return;
        var index = Array.IndexOf(_others, component, 0, _otherCount);
        if (index < 0)
            return;
        var others = OthersForChange(0);
        _otherCount--;
        Array.Copy(others, index + 1, others, index, _otherCount - index);
        others[_otherCount] = null!;
    }

    public T? GetComponent<T>() where T : class
    {
        if (Transform is T own && !Transform.IsDestroyed)
            return own;
        var others = _others;
        for (var i = 0; i < _otherCount; i++)
        {
            if (others[i] is T t && !others[i].IsDestroyed)
                return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        var components = ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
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
        var components = ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].IsDestroyed)
                results.Add(t);
        }
    }

    public Component[] GetComponents(Type type)
    {
        var list = new List<Component>();
        var components = ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (type.IsInstanceOfType(components[i]) && !components[i].IsDestroyed)
                list.Add(components[i]);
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
        var snapshot = new Component[_otherCount + 1];
        snapshot[0] = Transform;
        Array.Copy(_others, 0, snapshot, 1, _otherCount);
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
            if (obj._otherCount == 0)
                continue;
            var components = obj.BeginComponentWalk(out var count);
            for (var i = 0; i < count; i++)
            {
                if (components[i] is Behaviour b)
                    b.OnHierarchyDeactivated();
            }
            obj.EndComponentWalk(components);
        }
        foreach (var obj in subtree)
        {
            if (obj._otherCount == 0)
                continue;
            var components = obj.BeginComponentWalk(out var count);
            for (var i = 0; i < count; i++)
            {
                var c = components[i];
                if (c.IsDestroyed)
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
