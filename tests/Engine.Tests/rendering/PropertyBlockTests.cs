/*
 * Renders two sprites that share one material and checks that a property block set on one of them
 * changes only that one's pixels. The constructor turns rendering on before the test builds its
 * objects, Square supplies the sprites, and each Step draws the frame that RenderedFrame then
 * hands back for pixel checks.
 */
using System.Numerics;
using GameEngine.Tests.support;

namespace GameEngine.Tests.rendering;

[Collection(EngineCollection.Name)]
public sealed class PropertyBlockTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public PropertyBlockTests() => _host.EnableRendering(100, 50);

    public void Dispose() => _host.Dispose();

    private static SpriteRenderer Square(float x, Material material)
    {
        var texture = new Texture2D(10, 10);
        texture.GetPixels32().Fill(new Color32(200, 100, 50, 255));
        texture.Apply();
        var obj = new SceneObject("sprite", typeof(SpriteRenderer));
        obj.Transform.Position = new Vector3(x, 0, 0);
        var r = obj.GetComponent<SpriteRenderer>()!;
        r.sprite = new Sprite(texture, new Rect(0, 0, 10, 10), new Vector2(0.5f, 0.5f), 10f);
        r.sharedMaterial = material;
        return r;
    }

    [Fact]
    public void Two_renderers_on_one_material_keep_their_own_block_values()
    {
        var cam = new SceneObject("camera", typeof(Camera)).GetComponent<Camera>()!;
        cam.Transform.Position = new Vector3(0, 0, -10);
        // The view is 5 units high over 50 pixels, so 10 pixels per unit: x = -2.5 lands on pixel
        // 25 and x = 2.5 on pixel 75.
        cam.orthographicSize = 2.5f;
        var shared = new Material(Shader.Find(Shader.SpritesDefault)!);
        shared.EnableKeyword(MaterialEffects.SaturationKeyword);
        shared.SetFloat(MaterialEffects.SaturationProperty, 1f);
        var left = Square(-2.5f, shared);
        var right = Square(2.5f, shared);
        var block = new MaterialPropertyBlock();
        block.SetFloat(MaterialEffects.SaturationProperty, 0f);
        left.SetPropertyBlock(block);
        // Changing the block after handing it over must not reach left, which has to keep the 0 it
        // was given.
        block.SetFloat(MaterialEffects.SaturationProperty, 2f);
        _host.Step();

        var frame = _host.RenderedFrame();
        var grey = frame.GetPixel32(25, 25);
        var plain = frame.GetPixel32(75, 25);
        Assert.Equal(grey.R, grey.B);
        Assert.Equal(new Color32(200, 100, 50, 255), plain);
        Assert.Same(shared, left.sharedMaterial);
        Assert.Equal(1f, shared.GetFloat(MaterialEffects.SaturationProperty));

        var read = new MaterialPropertyBlock();
        left.GetPropertyBlock(read);
        Assert.Equal(0f, read.GetFloat(MaterialEffects.SaturationProperty));
        // Reusing the filled block shows that a renderer without values empties it.
        right.GetPropertyBlock(read);
        Assert.True(read.isEmpty);

        // Null drops the block, so left falls back to the material's 1.
        left.SetPropertyBlock(null);
        _host.Step();
        Assert.Equal(new Color32(200, 100, 50, 255), _host.RenderedFrame().GetPixel32(25, 25));
    }
}
