/*
 * Tests UIEffect, which turns its switches into shader keywords on a graphic's material, together
 * with UIEffectGroup, which can drive the effects below it, and GameMeterialCache, which shares
 * the resulting materials. Reading materialForRendering makes the effect choose the keywords and
 * fetch or create the material, so many tests set switches and read that property without drawing.
 * Drawn pixels and mesh rebuilds need a host step. Tests that use the advanced shaders call
 * RegisterGameShaders first; the ones about missing or unsupported shaders leave it out to reach
 * the error messages.
 */
using System.Numerics;
using Framework.Tests.support;
using GameEngine.UI;

namespace Framework.Tests.animation.effects;

[Collection(EngineCollection.Name)]
public sealed class UIEffectTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SceneObject _canvas = new("canvas", typeof(RectTransform), typeof(Canvas));

    public void Dispose() => _host.Dispose();

    /// <summary>The game's shaders are game resources: tests register them as the client does.</summary>
    private static void RegisterGameShaders()
    {
        foreach (var name in (string[])["UI/Default-Advanced", "UI/DefaultETC1-Advanced"])
        {
            Shader.Create(name, GlowCoverEffect.Properties);
            MaterialEffects.Register(name, new GlowCoverEffect());
        }
    }

    /// <summary>
    /// Zero anchors and pivot put the lower left corner of the 20 by 20 image at (x, 0) of its
    /// parent, so x values of 30 and 60 keep images from overlapping.
    /// </summary>
    private Image AddImage(SceneObject? parent = null, float x = 0)
    {
        var obj = new SceneObject("image", typeof(RectTransform));
        var rt = (RectTransform)obj.Transform;
        rt.SetParent((parent ?? _canvas).Transform, false);
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(20, 20);
        rt.anchoredPosition = new Vector2(x, 0);
        return obj.AddComponent<Image>();
    }

    private static UIEffect Effect(Graphic graphic) => graphic.SceneObject.AddComponent<UIEffect>();

    /// <summary>
    /// The parts are joined by underscores. An id of 0 is left out, a negative one keeps its sign,
    /// and without keywords the id follows the shader name directly.
    /// </summary>
    [Theory]
    [InlineData("UI/Default-Advanced", new[] { "UI_GLOW", "UI_COVER" }, -42, "UI/Default-Advanced_UI_GLOW_UI_COVER_-42")]
    [InlineData("UI/Default-Advanced", new[] { "UI_GREY" }, 0, "UI/Default-Advanced_UI_GREY")]
    [InlineData("UI/DefaultETC1-Advanced", new string[0], 7, "UI/DefaultETC1-Advanced_7")]
    public void Keys_join_shader_keywords_and_a_nonzero_id(string shader, string[] keywords, int id, string expected) =>
        Assert.Equal(expected, GameMeterialCache.BuildKey(shader, keywords, id));

    [Fact]
    public void Switches_append_keywords_in_order_on_the_advanced_shader()
    {
        RegisterGameShaders();
        var effect = Effect(AddImage());
        // The switches are set in another order than the keywords come out. The effect fixes the
        // order, so equal switches give equal cache keys however they were set.
        effect.enableCover = true;
        effect.enableGrey = true;
        effect.enableSaturation = true;
        effect.enableGlow = true;

        var material = effect.GetComponent<Image>()!.materialForRendering;

        Assert.Equal("UI/Default-Advanced", material.shader.Name);
        Assert.Equal(["UI_GLOW", "UI_GREY", "UI_SATURATION", "UI_COVER"], material.shaderKeywords);
        // No glow factor was set, so 1.3 is the effect's default.
        Assert.Equal(1.3f, material.GetFloat("_GlowFactor"));
    }

    [Fact]
    public void An_enabled_group_drives_keywords_and_only_syncs_glow_factor_when_asked()
    {
        RegisterGameShaders();
        var parent = new SceneObject("group", typeof(RectTransform));
        parent.Transform.SetParent(_canvas.Transform, false);
        var group = parent.AddComponent<UIEffectGroup>();
        group.enableGlow = true;
        group.glowFactor = 2f;
        var image = AddImage(parent);
        var effect = Effect(image);
        effect.enableGrey = true;
        effect.glowFactor = 1.5f;

        var driven = image.materialForRendering;
        // The group's switches replace the effect's own: UI_GLOW appears and the effect's grey is
        // gone. The glow factor is still the effect's 1.5, and the group's 2 takes over only once
        // syncAllChildGlowFactor is set.
        Assert.Equal(["UI_GLOW"], driven.shaderKeywords);
        Assert.Equal(1.5f, driven.GetFloat("_GlowFactor"));

        group.syncAllChildGlowFactor = true;
        Assert.Equal(2f, image.materialForRendering.GetFloat("_GlowFactor"));

        // A disabled group does not drive, though it is still found.
        group.Enabled = false;
        Assert.Same(group, effect.effectGroup);
        Assert.Equal(["UI_GREY"], image.materialForRendering.shaderKeywords);
    }

    [Fact]
    public void Same_switches_share_one_cached_material_and_another_switch_gets_another()
    {
        RegisterGameShaders();
        var a = AddImage();
        var b = AddImage(x: 30);
        var c = AddImage(x: 60);
        Effect(a).enableGrey = true;
        Effect(b).enableGrey = true;
        Effect(c).enableGlow = true;

        var shared = a.materialForRendering;
        Assert.Same(shared, b.materialForRendering);
        Assert.NotSame(shared, c.materialForRendering);
        Assert.NotSame(Graphic.defaultGraphicMaterial, shared);
        // The key ends with the instance id of the base material, so the same switches on a
        // different base material get an entry of their own.
        var key = GameMeterialCache.BuildKey("UI/Default-Advanced", ["UI_GREY"], Graphic.defaultGraphicMaterial.InstanceId);
        Assert.Same(shared, GameMeterialCache.GetMaterial(key));
        // The cache is an object in the scene that appears with the first cached material; the
        // next test shows that without a switch there is none.
        Assert.NotNull(Objects.FindFirstObjectByType<GameMeterialCache>());
    }

    [Fact]
    public void No_switch_draws_the_base_material_and_makes_no_cache()
    {
        var image = AddImage();
        Effect(image);
        var disabled = Effect(AddImage(x: 30));
        disabled.enableGrey = true;
        // A disabled effect has no say, even with a switch on, so its image keeps the base
        // material.
        disabled.Enabled = false;

        Assert.Same(Graphic.defaultGraphicMaterial, image.materialForRendering);
        Assert.Same(Graphic.defaultGraphicMaterial, disabled.GetComponent<Image>()!.materialForRendering);
        Assert.Null(Objects.FindFirstObjectByType<GameMeterialCache>());
        Assert.False(GameMeterialCache.HasMaterial("UI/Default-Advanced_UI_GREY"));
    }

    [Fact]
    public void A_cover_colour_within_the_colour_equality_triggers_no_rebuild()
    {
        var image = AddImage();
        var effect = Effect(image);
        var rebuilds = image.SceneObject.AddComponent<RebuildCounter>();
        // Gets the initial mesh build out of the way, so the counts below reflect only the colour
        // changes.
        _host.Step();
        var before = rebuilds.Count;

        // The alpha is 5e-6 below that of the starting white, close enough for the colour equality
        // to call both the same, so the setter does not ask for a rebuild.
        effect.colorCover = new Color(1f, 1f, 1f, 1f - 5e-6f);
        _host.Step();
        Assert.Equal(before, rebuilds.Count);

        effect.colorCover = new Color(1f, 0f, 0f, 1f);
        _host.Step();
        Assert.Equal(before + 1, rebuilds.Count);
    }

    [Fact]
    public void A_syncing_group_copies_changes_to_active_groups_below()
    {
        var top = new SceneObject("top").AddComponent<UIEffectGroup>();
        top.syncAllChildGroup = true;
        var child = new SceneObject("child").AddComponent<UIEffectGroup>();
        child.Transform.SetParent(top.Transform, false);
        var hidden = new SceneObject("hidden").AddComponent<UIEffectGroup>();
        hidden.Transform.SetParent(top.Transform, false);
        hidden.SceneObject.SetActive(false);

        // The hierarchy and the sync flag are set up first, because a value is copied at the
        // moment it changes; no frame is stepped before the checks. The inactive group is passed
        // over.
        top.enableGrey = true;
        top.saturation = 0.25f;

        Assert.True(child.enableGrey);
        Assert.Equal(0.25f, child.saturation);
        Assert.False(hidden.enableGrey);
    }

    [Fact]
    public void An_unsupported_shader_logs_and_falls_back_to_its_own_shader()
    {
        using var log = new LogCapture();
        var image = AddImage();
        // This shader has no advanced counterpart, so the name looked up is empty. That shows in
        // the brackets of the second message and in the cache key, which starts directly with the
        // underscore before UI_GREY.
        image.material = new Material(Shader.Find("Sprites/Default")!);
        Effect(image).enableGrey = true;

        var material = image.materialForRendering;

        Assert.Equal(["unsupport shader : Sprites/Default", "Shader.Find[] == null"], log.Errors);
        Assert.Equal("Sprites/Default", material.shader.Name);
        Assert.True(material.IsKeywordEnabled("UI_GREY"));
        Assert.Same(material, GameMeterialCache.GetMaterial("_UI_GREY_" + image.material.InstanceId));
    }

    /// <summary>
    /// The input colour is (128, 64, 32). Grey is 0.299 * 128 + 0.587 * 64 + 0.114 * 32, about 80.
    /// Glow multiplies by the default 1.3, giving 166, 83 and 42. Saturation 0.5 lies halfway
    /// between grey and the input, so red is (80 + 128) / 2 = 104. Cover mixes in half of pure
    /// blue, so blue is (32 + 255) / 2, about 144.
    /// </summary>
    [Theory]
    [InlineData("none", 128, 64, 32)]
    [InlineData("grey", 80, 80, 80)]
    [InlineData("glow", 166, 83, 42)]
    [InlineData("saturation", 104, 72, 56)]
    [InlineData("cover", 64, 32, 144)]
    public void Each_switch_changes_the_drawn_pixels(string which, int r, int g, int b)
    {
        RegisterGameShaders();
        _host.EnableRendering(64, 64);
        var image = AddImage();
        image.color = new Color(128 / 255f, 64 / 255f, 32 / 255f);
        var effect = Effect(image);
        effect.saturation = 0.5f;
        effect.colorCover = new Color(0f, 0f, 1f, 0.5f);
        switch (which)
        {
            case "grey": effect.enableGrey = true; break;
            case "glow": effect.enableGlow = true; break;
            case "saturation": effect.enableSaturation = true; break;
            case "cover": effect.enableCover = true; break;
        }
        _host.Step();

        // Pixel (10, 10) is the middle of the 20 by 20 image, clear of its edges. The margin of 2
        // allows for rounding in the colour arithmetic.
        var pixel = _host.RenderedFrame().GetPixel32(10, 10);
        Assert.InRange(pixel.R, r - 2, r + 2);
        Assert.InRange(pixel.G, g - 2, g + 2);
        Assert.InRange(pixel.B, b - 2, b + 2);
    }

    [Fact]
    public void A_missing_advanced_shader_logs_and_keeps_the_base_shader()
    {
        using var log = new LogCapture();
        var image = AddImage();
        // This shader does have an advanced counterpart, but it was not registered, so the lookup
        // by name fails. The effect still makes a material with the keyword set, on the base
        // shader.
        image.material = new Material(Shader.Find("UI/DefaultETC1")!);
        Effect(image).enableGlow = true;

        var material = image.materialForRendering;

        Assert.Equal(["Shader.Find[UI/DefaultETC1-Advanced] == null"], log.Errors);
        Assert.Equal("UI/DefaultETC1", material.shader.Name);
        Assert.True(material.IsKeywordEnabled("UI_GLOW"));
    }

    /// <summary>
    /// As a mesh modifier on the image's object it is called when the image's mesh is rebuilt, so
    /// Count gives the number of rebuilds. It leaves the vertices as they are.
    /// </summary>
    private sealed class RebuildCounter : Behaviour, IMeshModifier
    {
        public int Count { get; private set; }

        public void ModifyMesh(VertexHelper verts) => Count++;
    }
}
