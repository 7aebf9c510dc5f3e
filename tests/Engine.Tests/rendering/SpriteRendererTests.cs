/*
 * Checks that the native filter behind a tinted sprite is freed as soon as the sprite is destroyed
 * or the engine is reset, without waiting for the collector. The filter exists only after a
 * rendered frame, so the test steps the host before it fetches the filter.
 */
using System.Numerics;

namespace GameEngine.Tests.rendering;

[Collection(EngineCollection.Name)]
public sealed class SpriteRendererTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public SpriteRendererTests() => _host.EnableRendering(100, 100);

    public void Dispose() => _host.Dispose();

    // The tint is a native Skia filter: left to the collector, every tinted sprite destroyed would keep one alive.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tinted_sprite_releases_its_native_tint_filter_when_destroyed_or_reset(bool byReset)
    {
        var camera = new SceneObject("camera", typeof(Camera)) { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0, 0, -10);
        var texture = new Texture2D(10, 10);
        var renderer = new SceneObject("sprite", typeof(SpriteRenderer)).GetComponent<SpriteRenderer>()!;
        renderer.sprite = new Sprite(texture, new Rect(0, 0, 10, 10), new Vector2(0.5f, 0.5f), 10f);
        renderer.color = new Color(1, 0, 0, 1);
        _host.Step();
        // Held in a local because the renderer is gone by the final check; a disposed Skia object
        // reports a zero handle.
        var filter = renderer.TintFilter;
        Assert.NotNull(filter);
        Assert.NotEqual(IntPtr.Zero, filter.Handle);

        if (byReset)
            Engine.Reset();
        else
            Objects.DestroyImmediate(renderer.SceneObject);

        Assert.Equal(IntPtr.Zero, filter.Handle);
    }
}
