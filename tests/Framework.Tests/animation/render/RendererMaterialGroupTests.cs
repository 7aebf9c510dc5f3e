/*
 * Checks that material values set through a RendererMaterialGroup or a single item land in
 * per-renderer property blocks and not in the material the renderers share. Two sprite items use
 * the same material, so a leak from one to the other, or into the material, would show in the
 * values read back.
 */
namespace Framework.Tests.animation.render;

[Collection(EngineCollection.Name)]
public sealed class RendererMaterialGroupTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static RendererMaterialItem Item(Material shared)
    {
        // The renderer is on the object before the item is added, so the item can find it.
        var obj = new SceneObject("item", typeof(SpriteRenderer));
        obj.GetComponent<SpriteRenderer>()!.sharedMaterial = shared;
        return obj.AddComponent<RendererMaterialItem>();
    }

    [Fact]
    public void A_group_sets_each_items_own_block_and_leaves_the_shared_material_alone()
    {
        var shared = new Material(Shader.Find(Shader.SpritesDefault)!);
        var first = Item(shared);
        var second = Item(shared);
        var group = new SceneObject("group").AddComponent<RendererMaterialGroup>();
        // The null entry stands between two real items: the group has to step over it and still
        // reach the second.
        group.itemList.AddRange([first, null, second]);
        // Names the property that the one-argument SetFloat writes.
        group.SetName("_Grey");

        group.SetFloat(0.5f);
        // Overrides the second item alone; the first must still read 0.5 afterwards.
        second.SetFloat("_Grey", 1f);
        group.SetColor("_Tint", Color.Red);

        var block = new MaterialPropertyBlock();
        first.Renderer!.GetPropertyBlock(block);
        Assert.Equal((0.5f, Color.Red), (block.GetFloat("_Grey"), block.GetColor("_Tint")));
        second.Renderer!.GetPropertyBlock(block);
        Assert.Equal(1f, block.GetFloat("_Grey"));
        Assert.Same(shared, first.Renderer.sharedMaterial);
        Assert.Equal(0f, shared.GetFloat("_Grey"));
    }

    [Fact]
    public void An_item_without_a_renderer_only_keeps_the_value()
    {
        var item = new SceneObject("bare").AddComponent<RendererMaterialItem>();
        item.SetFloat("_Grey", 1f);
        Assert.Null(item.Renderer);
        Assert.Equal(1f, item.materialBlock.GetFloat("_Grey"));
    }
}
