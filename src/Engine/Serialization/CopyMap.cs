namespace GameEngine;

/// <summary>
/// The originals of one copy in progress, each beside its copy, in the order they were made. The table from
/// original to copy (for references inside the copied tree) is built on the first lookup, so a tree whose saved
/// values hold no engine references never builds it. Reused from copy to copy.
/// </summary>
internal sealed class CopyMap
{
    // A table grown by a very large copy is not kept: clearing it would cost every later small copy.
    private const int LargestKept = 1024;

    private readonly Dictionary<EngineObject, EngineObject> _copies = new();
    private bool _built;

    public readonly List<CopyPair> Pairs = new();

    /// <summary>Whether this map may be reused after <see cref="Clear"/>.</summary>
    public bool Reusable => _copies.Count <= LargestKept && Pairs.Count <= LargestKept;

    public void Add(Component original, Component copy) => Pairs.Add(new CopyPair(original, copy));

    /// <summary>The copy of an object or component of the copied tree, or null when it is not in the tree.</summary>
    public EngineObject? CopyOf(EngineObject original)
    {
        if (!_built)
            Build();
        return _copies.TryGetValue(original, out var copy) ? copy : null;
    }

    public void Clear()
    {
        Pairs.Clear();
        if (_built)
            _copies.Clear();
        _built = false;
    }

    private void Build()
    {
        _built = true;
        var pairs = Pairs;
        for (var i = 0; i < pairs.Count; i++)
        {
            var (original, copy) = pairs[i];
            _copies[original] = copy;
            // Each object's transform comes first among its pairs: it stands for the object too.
            if (original is Transform)
                _copies[original.SceneObject] = copy.SceneObject;
        }
    }
}
