/*
 * Checks that sorting items move a renderer or canvas to the "Top_" twin of its layer and bring it
 * back. An item remembers the layer it finds when it wakes, and both moving and restoring work
 * from that origin, so tests set the layer before adding the item. A SortingLayerGroup passes the
 * two calls on to the items on and below its object.
 */
using GameEngine.UI;

namespace Framework.Tests.animation.sorting;

[Collection(EngineCollection.Name)]
public sealed class SortingLayerItemTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Each plain layer needs its "Top_" partner in this list, since the move picks its target by
    /// that name.
    /// </summary>
    public SortingLayerItemTests() =>
        SortingLayer.SetLayers(["Default", "UI", "Effect", "Top_Default", "Top_UI", "Top_Effect"]);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The layer is set here, before a caller adds an item. Under an inactive parent the object is
    /// inactive too, and an item added to it does not wake.
    /// </summary>
    private static SpriteRenderer Renderer(string layer, SceneObject? parent = null)
    {
        var obj = new SceneObject("renderer", typeof(SpriteRenderer));
        if (parent is not null)
            obj.Transform.SetParent(parent.Transform, false);
        var renderer = obj.GetComponent<SpriteRenderer>()!;
        renderer.sortingLayerName = layer;
        return renderer;
    }

    [Fact]
    public void Moving_to_the_top_twice_gives_the_same_layer_and_restore_returns_the_origin()
    {
        var renderer = Renderer("Effect");
        var item = renderer.SceneObject.AddComponent<SortingLayerItem>();

        item.MoveToTopLayer();
        // The second move starts from the remembered "Effect", not from the current "Top_Effect",
        // so the prefix is not added twice.
        item.MoveToTopLayer();
        Assert.Equal("Top_Effect", renderer.sortingLayerName);

        item.RestoreLayer();
        Assert.Equal("Effect", renderer.sortingLayerName);
    }

    [Fact]
    public void A_group_reaches_items_under_inactive_children_and_restores_only_after_a_move()
    {
        var root = new SceneObject("root", typeof(RectTransform), typeof(Canvas));
        root.GetComponent<Canvas>()!.sortingLayerName = "UI";
        var canvasItem = root.AddComponent<SortingLayerCanvasItem>();
        var hidden = new SceneObject("hidden");
        hidden.Transform.SetParent(root.Transform, false);
        var renderer = Renderer("Effect", hidden);
        renderer.SceneObject.AddComponent<SortingLayerItem>();
        // Hidden only after the item woke and stored "Effect"; the group must still find it under
        // the inactive object.
        hidden.SetActive(false);
        var group = root.AddComponent<SortingLayerGroup>();

        // A layer that differs from the origin makes a premature restore visible: it would bring
        // "Effect" back. The later move still gives "Top_Effect", as it uses the origin and not
        // this value.
        renderer.sortingLayerName = "Default";
        group.RestoreLayer();
        Assert.Equal("Default", renderer.sortingLayerName);

        group.MoveToTopLayer();
        Assert.True(group.isTopLayer);
        Assert.Equal("Top_UI", canvasItem.canvas!.sortingLayerName);
        Assert.Equal("Top_Effect", renderer.sortingLayerName);

        group.RestoreLayer();
        Assert.Equal(("UI", "Effect"), (canvasItem.canvas.sortingLayerName, renderer.sortingLayerName));
    }

    [Fact]
    public void An_item_that_never_woke_neither_moves_nor_restores()
    {
        var holder = new SceneObject("holder");
        // Inactive before the item is added, so no origin is ever recorded and both calls must
        // leave the layer alone.
        holder.SetActive(false);
        var renderer = Renderer("Effect", holder);
        var item = renderer.SceneObject.AddComponent<SortingLayerItem>();

        item.MoveToTopLayer();
        Assert.Equal("Effect", renderer.sortingLayerName);
        item.RestoreLayer();
        Assert.Equal("Effect", renderer.sortingLayerName);
    }
}
