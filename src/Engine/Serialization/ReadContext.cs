namespace GameEngine;

/// <summary>What references in a document can reach: the objects built from it (none for data assets).</summary>
internal sealed class ReadContext
{
    public static readonly ReadContext NoSceneObjects = new(null, false);

    public ReadContext(IReadOnlyList<SceneObject>? roots, bool singleRoot)
    {
        Roots = roots;
        SingleRoot = singleRoot;
    }

    public IReadOnlyList<SceneObject>? Roots { get; }

    public bool SingleRoot { get; }
}
