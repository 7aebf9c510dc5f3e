using System.Numerics;

namespace GameEngine;

/// <summary>
/// Position, rotation and scale of an object, and its place in the hierarchy (children in sibling order).
/// World placement is derived lazily from the local values and cached until something above changes: a local
/// write that changes nothing does nothing, and one that changes a value only marks the cached world matrices of
/// the subtree stale (once until the next read), so the matrices are rebuilt at most once per read however many
/// writes came before.
/// Euler angles are degrees in [0, 360), applied as z, then x, then y.
/// </summary>
public class Transform : Component
{
    private static readonly OrderedSlotList<Transform>.SlotOf SiblingSlot = static t => ref t._siblingSlot;

    // Never changed: the child list of every transform without children.
    private static readonly List<Transform> NoChildren = new(0);

    // Made with the first child, so the many leaf objects carry no list.
    private OrderedSlotList<Transform>? _children;
    // Where the transform sits: among its parent's children, or, without a parent, among its scene's roots.
    private ListSlot _siblingSlot;
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    // The cached world matrix without its last column, which every placement a transform makes leaves at
    // (0, 0, 0, 1): its rows' first three entries.
    private Vector3 _worldRow1, _worldRow2, _worldRow3, _worldRow4;
    // A stale matrix has stale matrices under it; a fresh one has fresh ones above it.
    private bool _worldDirty = true;

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    /// <summary>The transform's place in the one ordered list that holds it: its parent's children, or its scene's roots.</summary>
    internal ref ListSlot PlaceSlot => ref _siblingSlot;

    public int ChildCount => _children?.Count ?? 0;

    /// <summary>The children in sibling order.</summary>
    internal List<Transform> ChildList => _children?.Items ?? NoChildren;

    /// <summary>The children, for walks that callbacks may change (see <see cref="OrderedSlotList{T}.BeginWalk"/>).</summary>
    internal OrderedSlotList<Transform> Children => _children ??= new OrderedSlotList<Transform>(SiblingSlot);

    /// <summary>Makes the child list with room for <paramref name="count"/> children, for a copy that knows how many it adds.</summary>
    internal void ReserveChildren(int count)
    {
        if (count > 0)
            _children ??= new OrderedSlotList<Transform>(SiblingSlot, count);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
                t = t._parent;
            return t;
        }
    }

    [Serialized]
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (value == _localPosition)
                return;
            _localPosition = value;
            OnLocalPositionChanged();
            MarkWorldDirty();
        }
    }

    [Serialized]
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // A unit quaternion normalises to itself bit for bit (a length of exactly 1 divides exactly).
            var rotation = value.LengthSquared() == 1f ? value : Quaternion.Normalize(value);
            if (rotation == _localRotation)
                return;
            _localRotation = rotation;
            MarkWorldDirty();
        }
    }

    [Serialized]
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (value == _localScale)
                return;
            _localScale = value;
            MarkWorldDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => EulerAngles.FromQuaternion(_localRotation);
        set => LocalRotation = EulerAngles.ToQuaternion(value);
    }

    public Vector3 Position
    {
        get
        {
            if (_worldDirty)
                RebuildWorld();
            return _worldRow4;
        }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAnglesWorld
    {
        get => EulerAngles.FromQuaternion(Rotation);
        set => Rotation = EulerAngles.ToQuaternion(value);
    }

    /// <summary>The world scale, ignoring skew.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>Row-vector matrix: world = local × this.</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_worldDirty)
                RebuildWorld();
            return new Matrix4x4(
                _worldRow1.X, _worldRow1.Y, _worldRow1.Z, 0,
                _worldRow2.X, _worldRow2.Y, _worldRow2.Z, 0,
                _worldRow3.X, _worldRow3.Y, _worldRow3.Z, 0,
                _worldRow4.X, _worldRow4.Y, _worldRow4.Z, 1);
        }
    }

    /// <summary>
    /// Row-vector matrix: local = world × this. Under an axis scaled to zero (a flat transform) the other axes stay
    /// exact and that axis maps to 0, so points in the flat plane still convert.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : FlatInverse();

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocalMatrix);

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        LocalPosition = position;
        LocalRotation = rotation;
    }

    public void Translate(Vector3 delta) => Position += delta;

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * EulerAngles.ToQuaternion(eulerDegrees);

    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)ChildCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"'{Name}' has {ChildCount} children.");
        return ChildList[index];
    }

    /// <summary>A direct child by name, or a descendant by a "a/b" path; null when there is none.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0)
                continue;
            Transform? next = null;
            foreach (var child in current.ChildList)
            {
                if (child.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform? ancestor)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (t == ancestor)
                return true;
        }
        return false;
    }

    public int GetSiblingIndex() => _parent is null ? SceneObject.Scene.RootIndexOf(SceneObject) : _parent.Children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            SceneObject.Scene.MoveRoot(SceneObject, index);
            return;
        }
        var list = _parent.Children;
        var current = list.IndexOf(this);
        index = Math.Clamp(index, 0, list.Count - 1);
        if (current == index)
            return;
        list.Move(this, index);
        _parent.OnChildrenChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Moves under a new parent (null: a root of the object's scene), keeping world or local placement.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
            return;
        if (IsDestroyed)
            throw new InvalidOperationException($"'{Name}' is destroyed.");
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot make '{parent.Name}' the parent of its own ancestor '{Name}'.");
        if (parent is not null && parent.IsDestroyed)
            throw new InvalidOperationException($"Cannot parent '{Name}' to the destroyed object '{parent.Name}'.");

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        var oldParent = _parent;
        var obj = SceneObject;
        if (oldParent is null)
            obj.Scene.RemoveRoot(obj);
        else
            oldParent.Children.Remove(this);

        _parent = parent;
        if (parent is null)
        {
            obj.Scene.AddRoot(obj);
        }
        else
        {
            parent.Children.Add(this);
            if (parent.SceneObject.Scene != obj.Scene)
                obj.SetSceneRecursive(parent.SceneObject.Scene);
        }

        if (worldPositionStays)
        {
            var parentRot = parent is null ? Quaternion.Identity : parent.Rotation;
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(parentRot) * worldRot);
            var parentScale = parent is null ? Vector3.One : parent.LossyScale;
            _localScale = new Vector3(SafeDiv(worldScale.X, parentScale.X), SafeDiv(worldScale.Y, parentScale.Y), SafeDiv(worldScale.Z, parentScale.Z));
            _localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
        }
        OnParentChangedInternal();
        MarkSubtreeWorldDirty();

        obj.RefreshActiveInHierarchy(parent is null || parent.SceneObject.ActiveInHierarchy);
        // A subtree inactive in the hierarchy has no enabled behaviour to tell.
        if (obj.ActiveInHierarchy)
            NotifyParentChanged(this);
        oldParent?.OnChildrenChanged();
        parent?.OnChildrenChanged();
    }

    /// <summary>
    /// Joins <paramref name="parent"/> as its last child while both are inactive in the hierarchy and this
    /// transform is new (no children, default placement): no behaviour here or above can be enabled, so there
    /// is nothing to notify and no activity to refresh; only the placement hook runs, as a re-parent runs it.
    /// </summary>
    internal void AttachUnderInactive(Transform parent)
    {
        _parent = parent;
        parent.Children.Add(this);
        OnParentChangedInternal();
    }

    /// <summary>Hook for subclasses whose placement depends on the parent (rect transforms).</summary>
    internal virtual void OnParentChangedInternal()
    {
    }

    /// <summary>Hook run after the local position changes, before world caches are invalidated below.</summary>
    protected virtual void OnLocalPositionChanged()
    {
    }

    internal void TakeHierarchyFrom(Transform old)
    {
        _parent = old._parent;
        _localPosition = old._localPosition;
        _localRotation = old._localRotation;
        _localScale = old._localScale;
        var moved = old.ChildList.ToArray();
        old._children?.Clear();
        foreach (var child in moved)
        {
            Children.Add(child);
            child._parent = this;
        }
        if (_parent is null)
        {
            // A root keeps its place among the scene's roots, which the transform holds.
            _siblingSlot = old._siblingSlot;
            old._siblingSlot = default;
        }
        else
        {
            _parent.Children.Replace(old, this);
        }
        // The adopted children may hold fresh matrices under this new, stale transform.
        MarkSubtreeWorldDirty();
    }

    internal void DetachForDestroy()
    {
        var obj = SceneObject;
        if (_parent is null)
        {
            obj.Scene.RemoveRoot(obj);
        }
        else
        {
            var parent = _parent;
            parent.Children.Remove(this);
            _parent = null;
            if (!parent.IsDestroyed)
                parent.OnChildrenChanged();
        }
    }

    // A stale transform's subtree is stale already, so repeated writes between reads stop at once.
    private void MarkWorldDirty()
    {
        if (_worldDirty)
            return;
        MarkSubtreeWorldDirty();
    }

    private void MarkSubtreeWorldDirty()
    {
        _worldDirty = true;
        var children = _children?.Items;
        if (children is null)
            return;
        for (var i = 0; i < children.Count; i++)
            children[i].MarkWorldDirty();
    }

    // The inverse built link by link, with 1 / 0 taken as 0 for a zero scale.
    private Matrix4x4 FlatInverse()
    {
        var toParent = _parent is null ? Matrix4x4.Identity : _parent.WorldToLocalMatrix;
        var scale = new Vector3(FlatReciprocal(_localScale.X), FlatReciprocal(_localScale.Y), FlatReciprocal(_localScale.Z));
        return toParent * Matrix4x4.CreateTranslation(-_localPosition)
            * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(_localRotation)) * Matrix4x4.CreateScale(scale);
    }

    private static float FlatReciprocal(float scale) => scale == 0 ? 0 : 1 / scale;

    private void RebuildWorld()
    {
        var local = LocalMatrix();
        var world = _parent is null ? local : local * _parent.LocalToWorldMatrix;
        _worldRow1 = new Vector3(world.M11, world.M12, world.M13);
        _worldRow2 = new Vector3(world.M21, world.M22, world.M23);
        _worldRow3 = new Vector3(world.M31, world.M32, world.M33);
        _worldRow4 = new Vector3(world.M41, world.M42, world.M43);
        _worldDirty = false;
    }

    // Scale × rotation × translation written out: the rotation's rows scaled, the position below them.
    private Matrix4x4 LocalMatrix()
    {
        var m = Matrix4x4.CreateFromQuaternion(_localRotation);
        var s = _localScale;
        m.M11 *= s.X;
        m.M12 *= s.X;
        m.M13 *= s.X;
        m.M21 *= s.Y;
        m.M22 *= s.Y;
        m.M23 *= s.Y;
        m.M31 *= s.Z;
        m.M32 *= s.Z;
        m.M33 *= s.Z;
        m.M41 = _localPosition.X;
        m.M42 = _localPosition.Y;
        m.M43 = _localPosition.Z;
        return m;
    }

    private void OnChildrenChanged() => SceneObject.TellBehaviours(static b => b.NotifyTransformChildrenChanged());

    // Told as walks: a callback may destroy or add behaviours and move children, and every one that was there hears it.
    private static void NotifyParentChanged(Transform t)
    {
        t.SceneObject.TellBehaviours(static b => b.NotifyTransformParentChanged());
        if (t.ChildCount == 0)
            return;
        var list = t.Children;
        var children = list.BeginWalk();
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.IsDestroyed && child._parent == t)
                NotifyParentChanged(child);
        }
        list.EndWalk(children);
    }

    private static float SafeDiv(float a, float b) => b == 0 ? 0 : a / b;
}
