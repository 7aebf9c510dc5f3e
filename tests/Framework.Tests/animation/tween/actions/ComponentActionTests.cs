/*
 * Checks the tween actions that write to a component: image and sprite colours, group alpha, fill,
 * rectangle size, anchored position and camera size. Each test puts a component on an object,
 * configures an action through a tween extension or GetAction, calls Go, and jumps to a ratio with
 * SetNormalizedTime. Frames therefore hardly matter here; what counts is which value is written at
 * configuration, at Go and at a given ratio.
 */
using System.Numerics;
using Framework.Tests.support;
using GameEngine.UI;
using UAnimation;

namespace Framework.Tests.animation.tween.actions;

[Collection(EngineCollection.Name)]
public sealed class ComponentActionTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log = new();
    /// <summary>
    /// Created with a RectTransform, which the size and anchor tests cast to; an object made
    /// without it has no such transform.
    /// </summary>
    private readonly SceneObject _ui = new("panel", typeof(RectTransform));

    /// <summary>
    /// Releases in reverse order of creation, so the host outlives the log capture.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void Fade_sets_the_start_alpha_at_once_and_keeps_the_colour()
    {
        var image = _ui.AddComponent<Image>();
        image.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        // The alpha drops from 1 to 0.5 although a one second delay is pending. Halfway between
        // 0.5 and 1 it is 0.75, with red, green and blue untouched.
        var tween = Tween.Make(_ui).AlphaTo(0.5f, 1f).Delay(1f).Go();
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), image.color);

        tween.SetNormalizedTime(0.5f);

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.75f), image.color);
    }

    [Fact]
    public void SpriteFade_changes_the_sprite_alpha()
    {
        var sprite = new SceneObject("sprite").AddComponent<SpriteRenderer>();
        sprite.color = new Color(1f, 0f, 0f, 1f);
        var tween = Tween.Make(sprite.SceneObject);
        var fade = tween.GetAction<SpriteFade>();
        fade.From(0f);
        fade.To(0.5f);
        tween.Go().SetNormalizedTime(0.5f);

        Assert.Equal(new Color(1f, 0f, 0f, 0.25f), sprite.color);
    }

    /// <summary>
    /// A missing graphic or sprite renderer is reported as an error carrying the object's name, and
    /// neither registering nor Go throws.
    /// </summary>
    [Fact]
    public void Fades_without_their_component_log_the_objects_name_and_change_nothing()
    {
        var tween = Tween.Make(_ui).AlphaTo(0f, 1f);
        tween.GetAction<SpriteFade>();
        tween.Go();

        Assert.Contains("graphic is null:panel", _log.Errors);
        Assert.Contains("SpriteRender is null:panel", _log.Errors);
    }

    /// <summary>
    /// The start colour is read from the image, not passed in. Alpha is blended like the other
    /// channels, so it goes from 0 to 0.5 at the midpoint.
    /// </summary>
    [Fact]
    public void GraphicColorTo_blends_from_the_colour_at_the_start()
    {
        var image = _ui.AddComponent<Image>();
        image.color = new Color(0f, 0f, 0f, 0f);
        var tween = Tween.Make(_ui).GraphicColorTo(new Color(1f, 0.5f, 0f, 1f)).Go();

        tween.SetNormalizedTime(0.5f);

        Assert.Equal(new Color(0.5f, 0.25f, 0f, 0.5f), image.color);
    }

    [Fact]
    public void GroupFadeTo_shows_its_start_alpha_before_the_tween_starts_and_during_the_delay()
    {
        var tween = Tween.Make(_ui).GroupFadeTo(0.3f, 1f);
        // The panel was made without a CanvasGroup, so finding one here shows that GroupFadeTo
        // adds it.
        var group = _ui.GetComponent<CanvasGroup>()!;
        Assert.Equal(0.3f, group.alpha);

        tween.Delay(0.5f).Go();
        _host.Step(0.02);
        Assert.Equal(0.3f, group.alpha);

        tween.SetNormalizedTime(0.5f);
        Assert.Equal(0.65f, group.alpha, 5);
    }

    [Fact]
    public void GroupAlphaTo_and_ValueTo_share_one_value_action_and_the_later_call_wins()
    {
        var seen = new List<float>();
        // GroupAlphaTo takes over the action that ValueTo configured, so the first callback gets
        // nothing and the group moves to 0.2 + 0.4 * 0.5 = 0.4.
        var tween = Tween.Make(_ui).ValueTo(0f, 10f, seen.Add).GroupAlphaTo(0.2f, 0.6f);
        var group = _ui.GetComponent<CanvasGroup>()!;
        Assert.Equal(0.2f, group.alpha);

        tween.Go().SetNormalizedTime(0.5f);

        Assert.Empty(seen);
        Assert.Equal(0.4f, group.alpha, 5);
        // Configuring ValueTo again on the running tween takes the action back. The list holds
        // just 5, so the start value 0 was not reported.
        tween.ValueTo(0f, 10f, seen.Add).SetNormalizedTime(0.5f);
        Assert.Equal([5f], seen);
    }

    [Fact]
    public void ImageFill_sets_the_fill_at_once_and_clamps_the_progress()
    {
        var image = _ui.AddComponent<Image>();
        var tween = Tween.Make(_ui).ImageFill(0.2f, 0.6f);
        Assert.Equal(0.2f, image.fillAmount);

        // EaseOutBack is above 1 at 0.8 and EaseInBack is below 0 at 0.1. The clamp holds the fill
        // at its end values of 0.6 and 0.2.
        tween.Ease(EaseFunc.EaseOutBack).Go().SetNormalizedTime(0.8f);
        Assert.Equal(0.6f, image.fillAmount, 5);
        tween.Ease(EaseFunc.EaseInBack).SetNormalizedTime(0.1f);
        Assert.Equal(0.2f, image.fillAmount, 5);
    }

    /// <summary>
    /// The restriction names the side that stays fixed: Height leaves 50 while the width reaches
    /// 150. The row at 0.8 uses an ease that has overshot 1 and still stops at 200 by 100.
    /// </summary>
    [Theory]
    [InlineData(RectTransformSize.Restriction.None, 0.5f, 150f, 75f)]
    [InlineData(RectTransformSize.Restriction.Height, 0.5f, 150f, 50f)]
    [InlineData(RectTransformSize.Restriction.Width, 0.5f, 100f, 75f)]
    [InlineData(RectTransformSize.Restriction.None, 0.8f, 200f, 100f)]
    public void RectTransformSize_resizes_within_its_restriction_without_overshoot(RectTransformSize.Restriction restriction, float at, float width, float height)
    {
        var rect = (RectTransform)_ui.Transform;
        rect.sizeDelta = new Vector2(100, 50);
        var tween = Tween.Make(_ui).RectSize(new Vector2(200, 100)).Ease(EaseFunc.EaseOutBack);
        tween.GetAction<RectTransformSize>().SetResctriction(restriction);
        // A null ease means linear, which gives the midpoint rows their plain averages.
        tween.Ease(at < 0.75f ? null : EaseFunc.EaseOutBack).Go().SetNormalizedTime(at);

        Assert.Equal(new Vector2(width, height), rect.sizeDelta);
    }

    [Fact]
    public void AnchorTo_moves_the_anchored_position_and_follows_overshoot()
    {
        var rect = (RectTransform)_ui.Transform;
        rect.anchoredPosition = new Vector2(10, 10);
        var tween = Tween.Make(_ui).AnchorTo(new Vector2(20, 30)).Go();
        tween.SetNormalizedTime(0.5f);
        Assert.Equal(new Vector2(15, 20), rect.anchoredPosition);

        // The matrix is applied to the start value too: zero becomes (1, 2, 3), and the anchored
        // position takes x and y.
        var from = Tween.Make(_ui).SetMatrix(Matrix4x4.CreateTranslation(1, 2, 3));
        from.GetAction<AnchorTo>().From(Vector2.Zero).To(Vector2.One);
        from.Go();
        Assert.Equal(new Vector2(1, 2), rect.anchoredPosition);
    }

    [Fact]
    public void CameraSizeScaleTo_divides_the_registered_size_and_keeps_it_at_a_factor_of_zero()
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.orthographicSize = 6f;
        var tween = Tween.Make(camera.SceneObject);
        // The camera's size of 6 is the base that gets divided. At 0.75 the factor is 1.5, so the
        // size is 6 / 1.5 = 4; at factor 0 there is no division and 6 stays.
        var zoom = tween.GetAction<CameraSizeScaleTo>().From(0f).To(2f);
        Assert.Same(camera, zoom.camera);

        tween.Go();
        Assert.Equal(6f, camera.orthographicSize);
        tween.SetNormalizedTime(0.75f);
        Assert.Equal(4f, camera.orthographicSize);
    }

    /// <summary>
    /// Camera and fill actions already fail while being configured, without Go. For the other three
    /// the checked expression includes Go.
    /// </summary>
    [Fact]
    public void Actions_that_need_their_component_fail_without_it()
    {
        var bare = new SceneObject("bare");
        Assert.Throws<InvalidOperationException>(() => Tween.Make(bare).GetAction<CameraSizeScaleTo>());
        Assert.Throws<InvalidOperationException>(() => Tween.Make(bare).ImageFill(0f, 1f));
        Assert.Throws<InvalidOperationException>(() => Tween.Make(bare).GraphicColorTo(Color.White).Go());
        Assert.Throws<InvalidOperationException>(() => Tween.Make(bare).RectSize(Vector2.One).Go());
        Assert.Throws<InvalidOperationException>(() => Tween.Make(bare).AnchorTo(Vector2.One).Go());
    }
}
