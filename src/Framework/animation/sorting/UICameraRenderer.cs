/// <summary>A renderer sorted by its group.</summary>
public sealed class UICameraRenderer : UICameraSorting
{
    private Renderer? _render;

    /// <summary>
    /// Looked up again once the cached renderer is no longer alive; while none is found,
    /// UpdateSorting does nothing.
    /// </summary>
    public Renderer? render => _render.IsAlive() ? _render : _render = GetComponent<Renderer>();

    public override void UpdateSorting(int order)
    {
        if (render is { } target)
            target.sortingOrder = order;
    }
}
