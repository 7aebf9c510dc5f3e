/*
 * Tests UIBlurEffect, a camera component that runs the camera's image through blur passes, either
 * each frame (Runtime) or once into a texture shown by a RawImage (Awake and Enable). The
 * constructor sets up a 64 by 32 view with a red sprite on blue, a backdrop image, and a blur
 * effect that records its passes in _passes. Tests add the component with AddBlur, step the host
 * to draw a frame, and then check the passes, the backdrop and the camera. Whether render textures
 * went back to the pool is checked by requesting one of the same size and format.
 */
using System.Numerics;
using Framework.Tests.support;
using GameEngine.UI;
using SkiaSharp;

namespace Framework.Tests.animation.effects;

[Collection(EngineCollection.Name)]
public sealed class UIBlurEffectTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<int> _passes = new();
    private readonly Camera _camera;
    private readonly RawImage _image;

    public UIBlurEffectTests()
    {
        _host.EnableRendering(64, 32);
        // The blur shader is a game resource: registered here as the client does, counting the passes drawn.
        Shader.Create("Custom/UIBlurEffect", "_DownSampleValue");
        MaterialEffects.Register("Custom/UIBlurEffect", new CountingBlur(_passes));

        var camObj = new SceneObject("camera", typeof(Camera));
        camObj.Transform.Position = new Vector3(0, 0, -10);
        _camera = camObj.GetComponent<Camera>()!;
        _camera.orthographicSize = 1;
        _camera.backgroundColor = new Color(0, 0, 1, 1);
        var texture = new Texture2D(16, 32);
        texture.GetPixels32().Fill(new Color32(255, 0, 0, 255));
        texture.Apply();
        var sprite = new SceneObject("sprite", typeof(SpriteRenderer));
        // At 16 pixels per unit the 16 by 32 texture is 1 by 2 units, so centred on x -0.5 it
        // covers x from -1 to 0. Its right edge is therefore the middle of the view, where the
        // seam is sampled later.
        sprite.Transform.Position = new Vector3(-0.5f, 0, 0);
        sprite.GetComponent<SpriteRenderer>()!.sprite = new Sprite(texture, new Rect(0, 0, 16, 32), new Vector2(0.5f, 0.5f), 16f);

        var canvas = new SceneObject("canvas", typeof(RectTransform), typeof(Canvas));
        var raw = new SceneObject("backdrop", typeof(RectTransform), typeof(RawImage));
        raw.Transform.SetParent(canvas.Transform, false);
        _image = raw.GetComponent<RawImage>()!;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Notes the pass number in the list shared with the test, then hands the work to the real
    /// separable blur, so the recording does not alter the picture.
    /// </summary>
    private sealed class CountingBlur(List<int> passes) : MaterialEffect
    {
        private readonly SeparableBlurEffect _blur = new("_DownSampleValue");

        public override SKImageFilter? CreatePassFilter(Material material, int pass)
        {
            passes.Add(pass);
            return _blur.CreatePassFilter(material, pass);
        }
    }

    private UIBlurEffect AddBlur(BlurMode mode, int iterations = 3, UIEvent? hub = null, bool withImage = true, int downSample = 2)
    {
        // Added inactive so the designer fields are set before enable and start, as a loaded scene would.
        var obj = _camera.SceneObject;
        obj.SetActive(false);
        var blur = obj.AddComponent<UIBlurEffect>();
        blur.blurMode = mode;
        blur.blurCamera = _camera;
        blur.blurImage = withImage ? _image : null;
        blur.blurIterations = iterations;
        blur.downSampleNum = downSample;
        blur.uiEvent = hub;
        obj.SetActive(true);
        return blur;
    }

    /// <summary>
    /// Size and format must equal what the effect requests, or the pool would hand out an unrelated
    /// texture: with a down-sample number of 2, the 64 by 32 view shrinks to a quarter per side.
    /// The caller keeps what it gets, so repeated calls empty the pool one texture at a time.
    /// </summary>
    private static RenderTexture FreeTemporary() => RenderTexture.GetTemporary(16, 8, 0, RenderTextureFormat.RGB111110Float);

    /// <summary>
    /// Pass 0 runs once and each iteration adds passes 1 and 2, so three iterations give 1 + 2 * 3
    /// = 7 passes. Those seven need only two temporaries.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0 }, 1)]
    [InlineData(3, new[] { 0, 1, 2, 1, 2, 1, 2 }, 2)]
    public void A_runtime_blur_draws_its_passes_in_order_and_returns_every_temporary(int iterations, int[] passes, int temporaries)
    {
        AddBlur(BlurMode.Runtime, iterations);
        _host.Step();

        Assert.Equal(passes, _passes);
        Assert.Null(_image.texture);
        // Released temporaries were drawn into; the pool then holds no more of that size and format.
        for (var i = 0; i < temporaries; i++)
            Assert.NotEqual(0, FreeTemporary().Version);
        Assert.Equal(0, FreeTemporary().Version);

        // A runtime blur repeats its whole sequence on the next frame, which doubles the count.
        _host.Step();
        Assert.Equal(passes.Length * 2, _passes.Count);
    }

    [Fact]
    public void An_awake_blur_shows_a_blurred_copy_once_and_switches_its_camera_off()
    {
        // A starting alpha of 0.5 differs from both values checked below: 0 while there is no
        // picture to show, and 1 once the blurred texture is in place.
        _image.color = new Color(1, 1, 1, 0.5f);
        var blur = AddBlur(BlurMode.Awake);
        Assert.Equal(0f, _image.color.A);
        _host.Step();

        var held = Assert.IsType<RenderTexture>(_image.texture);
        Assert.Equal((16, 8, RenderTextureFormat.RGB111110Float), (held.Width, held.Height, held.format));
        Assert.Equal(1f, _image.color.A);
        Assert.False(_camera.Enabled);
        Assert.False(blur.Enabled);
        // While the backdrop shows the texture it must stay out of the pool, or another user could
        // draw over it.
        Assert.NotSame(held, FreeTemporary());
        // Red on the left half, blue on the right: the blur mixes them across the seam.
        var seam = held.ToTexture2D().GetPixel32(8, 4);
        // Column 8 of 16 lies at the middle of the picture. Unmixed red or blue would give 0 or
        // 255 in these channels, so values from 40 to 215 show that both colours contribute.
        Assert.InRange(seam.R, 40, 215);
        Assert.InRange(seam.B, 40, 215);

        // Camera and component are both off now, so the count stays at the seven passes of the
        // first frame.
        _host.Step();
        Assert.Equal(7, _passes.Count);
    }

    [Fact]
    public void An_enable_blur_fires_start_and_end_and_blurs_again_after_a_re_enable()
    {
        var hub = new SceneObject("hub").AddComponent<UIEvent>();
        var fired = new List<string>();
        hub.AddEventListener(UIEventType.OnStart, () => fired.Add("start"), forceAdd: true);
        hub.AddEventListener(UIEventType.OnEnd, () => fired.Add("end"), forceAdd: true);
        var blur = AddBlur(BlurMode.Enable, iterations: 0, hub);
        _host.Step();
        // Switched back on by hand so that the second step could render again; a repeated blur
        // would then show in both lists.
        _camera.Enabled = true;
        _host.Step();

        Assert.Equal(["start", "end"], fired);
        Assert.Equal([0], _passes);
        Assert.True(blur.Enabled);
        var held = _image.texture;

        blur.Enabled = false;
        // Disabling returns the held texture to the pool, so the next matching request receives
        // that same object.
        Assert.Same(held, FreeTemporary());
        // The check above took the texture out of the pool, so it is given back before the blur
        // runs again.
        RenderTexture.ReleaseTemporary((RenderTexture)held!);
        blur.Enabled = true;
        Assert.True(_camera.Enabled);
        _host.Step();
        Assert.Equal(["start", "end", "start", "end"], fired);
        Assert.Equal([0, 0], _passes);
    }

    /// <summary>
    /// The columns are the message, whether a camera is set and whether an image is set. The last
    /// row sets both, which the test takes as the cue to turn image effect support off.
    /// </summary>
    public static TheoryData<string, bool, bool> StartErrors => new()
    {
        { "m_camera == null", false, true },
        { "m_rawImage == null", true, false },
        { "SystemInfo.supportsImageEffects: false", true, true },
    };

    [Theory]
    [MemberData(nameof(StartErrors))]
    public void Start_checks_log_and_switch_the_blur_off(string message, bool withCamera, bool withImage)
    {
        using var log = new LogCapture();
        if (withCamera && withImage)
            SystemInfo.supportsImageEffects = false;
        var blur = AddBlur(BlurMode.Runtime, withImage: withImage);
        // AddBlur sets the camera itself, so it is cleared afterwards; the checks run in the first
        // step and still see the null.
        if (!withCamera)
            blur.blurCamera = null;
        _host.Step();

        Assert.Equal([message], log.Errors);
        Assert.False(blur.Enabled);
        // A failed check switches off the camera along with the blur, except where the component
        // has no camera to switch off.
        Assert.Equal(!withCamera, _camera.Enabled);
        Assert.Empty(_passes);
    }

    [Fact]
    public void Without_its_shader_the_blur_logs_once_and_shows_the_camera_image_unchanged()
    {
        // With alpha 0 the backdrop adds nothing to the picture, so the two frames compared below
        // hold only the camera's image.
        _image.color = new Color(1, 1, 1, 0);
        _host.Step();
        var plain = _host.RenderedFrame().GetPixels32().ToArray();
        using var log = new LogCapture();
        var blur = AddBlur(BlurMode.Runtime);
        // The shader name is a private field, so reflection changes it. This works after AddBlur
        // because the name is not used until a frame is stepped.
        var field = typeof(UIBlurEffect).GetField("_shaderName", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        field.SetValue(blur, "Custom/Missing");
        // Two frames are drawn, so an error logged per frame would appear twice and fail the
        // Single check.
        _host.Step();
        _host.Step();

        Assert.Single(log.Errors, e => e.Contains("UIBlurEffect curShader == null"));
        Assert.Equal(plain, _host.RenderedFrame().GetPixels32().ToArray());
    }

    [Fact]
    public void Destruction_destroys_the_material_and_clears_the_backdrop()
    {
        var blur = AddBlur(BlurMode.Awake, downSample: 10);
        _host.Step();
        var material = blur.curMeterial!;
        Assert.Equal(HideFlags.HideAndDontSave, material.hideFlags);
        var held = (RenderTexture)_image.texture!;
        // A down-sample number of 10 would shrink the view to less than a pixel, so each side is
        // held at a minimum of 1.
        Assert.Equal((1, 1), (held.Width, held.Height));

        Objects.DestroyImmediate(blur);

        Assert.True(material.IsDestroyed);
        Assert.Null(_image.texture);
        // Getting the same texture from the pool shows that destruction released it and did not
        // merely clear the backdrop.
        Assert.Same(held, RenderTexture.GetTemporary(1, 1, 0, RenderTextureFormat.RGB111110Float));
    }
}
