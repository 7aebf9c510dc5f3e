namespace GameEngine;

/// <summary>A loaded (or loading) scene: a name, its build index and its root objects in order.</summary>
public sealed class Scene
{
    private static int _lastHandle;
    private static readonly OrderedSlotList<SceneObject>.SlotOf RootSlot = static o => ref o.Transform.PlaceSlot;

    private readonly OrderedSlotList<SceneObject> _roots = new(RootSlot);

    internal Scene(string name, int buildIndex, string path = "")
    {
        Name = name;
        BuildIndex = buildIndex;
        Path = path;
        Handle = Interlocked.Increment(ref _lastHandle);
    }

    public string Name { get; }

    public string Path { get; }

    /// <summary>Index in the build's scene list; -1 for scenes made at run time.</summary>
    public int BuildIndex { get; }

    public int Handle { get; }

    public bool IsLoaded { get; internal set; } = true;

    public int RootCount => _roots.Count;

    public SceneObject[] GetRootObjects() => _roots.Items.ToArray();

    public void GetRootObjects(List<SceneObject> into) => into.AddRange(_roots.Items);

    internal List<SceneObject> Roots => _roots.Items;

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index) => _roots.Move(obj, index);

    /// <summary>Moves a root object (with its subtree) into this scene.</summary>
    internal void Adopt(SceneObject root)
    {
        if (root.Scene == this)
            return;
        root.Scene.RemoveRoot(root);
        AddRoot(root);
        root.SetSceneRecursive(this);
    }

    public override string ToString() => Name;
}
