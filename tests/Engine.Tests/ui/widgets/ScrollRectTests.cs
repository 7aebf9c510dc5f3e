/*
 * Verifies a scroll view's motion, dragging, wheel input and scroll bars by reading the content's
 * position after simulated frames. The constructor hangs tall content from the view's top edge,
 * allows vertical movement only and runs one step, so tests start at rest at the top. They then
 * set a position or velocity, or feed pointer input, advance by the fixed frame time and compare
 * with worked values. Those numbers hold only for that frame time and for the 200 and 1000 unit
 * heights, so none of the three can change alone.
 */
using System.Numerics;
using GameEngine.Tests.support;
using GameEngine.UI;

namespace GameEngine.Tests.ui.widgets;

/// <summary>
/// A 200×200 vertical scroll view at the screen's lower left whose 200×1000 content hangs from its top edge:
/// at rest the content spans y −800…200 in view space (normalised position 1, the top).
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ScrollRectTests : IDisposable
{
    /// <summary>
    /// Seconds per simulated frame. It is passed to each step because the spring, the deceleration
    /// and the velocity all depend on the elapsed time.
    /// </summary>
    private const double Frame = 0.02;
    private readonly PointerCanvas _ui = new();
    private readonly ScrollRect _scroll;
    private readonly RectTransform _content;

    public ScrollRectTests()
    {
        var view = PointerCanvas.AddBox("view", _ui.Canvas.Transform, 0, 0, 200, 200, typeof(ScrollRect));
        _content = PointerCanvas.AddBox("content", view, 0, 0, 200, 1000);
        // Anchoring and pivoting at the view's top-left corner makes anchoredPosition.Y the
        // distance scrolled from the top.
        _content.anchorMin = _content.anchorMax = new Vector2(0, 1);
        _content.pivot = new Vector2(0, 1);
        _content.anchoredPosition = Vector2.Zero;
        _scroll = view.SceneObject.GetComponent<ScrollRect>()!;
        _scroll.content = _content;
        _scroll.horizontal = false;
        _ui.Host.Step(Frame);
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// 0 is the top, 1000 − 200 = 800 is the bottom, and a negative value means the content was
    /// pulled down past its top edge.
    /// </summary>
    private float Y => _content.anchoredPosition.Y;

    [Fact]
    public void Clamped_content_pulled_past_the_top_is_put_back_in_the_same_frame()
    {
        _scroll.movementType = ScrollRect.MovementType.Clamped;
        // Leaves a gap of 50 above the content. Clamped mode closes it within the step and must
        // not treat the correction as movement, so the velocity stays zero.
        _content.anchoredPosition = new Vector2(0, -50);

        _ui.Host.Step(Frame);

        Assert.Equal(0, Y, 3);
        Assert.Equal(Vector2.Zero, _scroll.velocity);
    }

    [Fact]
    public void Elastic_content_springs_back_by_smooth_damp_without_overshooting()
    {
        // Starts the spring from rest, 50 away from its target. The extra −20 in the sum below is
        // ω · offset · frame time = 20 · −50 · 0.02.
        _content.anchoredPosition = new Vector2(0, -50);

        _ui.Host.Step(Frame);
        // ω = 2/0.1 = 20, x = 0.4, e = 1/(1 + x + 0.48x² + 0.235x³) = 0.670313; y = (−50 − 20) · e.
        Assert.Equal(-46.922, Y, 2);

        var previous = Y;
        // 60 frames make 1.2 seconds. Each must bring the content closer to 0 or leave it in
        // place, and none may carry it past.
        for (var i = 0; i < 60; i++)
        {
            _ui.Host.Step(Frame);
            Assert.True(Y >= previous && Y <= 0, $"frame {i}: {Y} after {previous}");
            previous = Y;
        }
        Assert.Equal(0, Y, 1);
    }

    [Fact]
    public void Inertia_decays_the_velocity_by_the_deceleration_rate_per_second_until_it_stops()
    {
        // Without bounds, only the deceleration acts on the content.
        _scroll.movementType = ScrollRect.MovementType.Unrestricted;
        _content.anchoredPosition = new Vector2(0, 400);
        _ui.Host.Step(Frame);
        _scroll.velocity = new Vector2(0, 1000);

        _ui.Host.Step(Frame);
        // 0.135^0.02 = 0.960741: the speed drops first, then moves the content for the frame.
        Assert.Equal(960.741, _scroll.velocity.Y, 1);
        // 400 + 960.741 · 0.02 = 419.215; moving with the undamped speed would give 420.
        Assert.Equal(419.215, Y, 1);

        // The speed falls below 1 after about 173 frames, since 1000 · 0.135^t = 1 at t ≈ 3.45 s.
        // The cap of 400 frames leaves room and stops a motion that never ends from hanging the
        // test.
        Assert.True(_ui.Host.PumpUntil(() => _scroll.velocity == Vector2.Zero, 400, Frame));
        // The geometric sum v·dt·r/(1 − r) = 489.4 beyond the first position, less the tail cut off below 1 unit/s.
        Assert.Equal(889, Y, 0);
    }

    [Fact]
    public void Timescale_zero_does_not_stop_the_motion()
    {
        // Scrolling runs on unscaled time, so a paused game can still scroll its UI. One frame
        // moves 960.741 · 0.02 ≈ 19.2, just over the bound checked below.
        Time.timeScale = 0;
        _scroll.movementType = ScrollRect.MovementType.Unrestricted;
        _scroll.velocity = new Vector2(0, 1000);

        _ui.Host.Step(Frame);

        Assert.True(Y > 19);
    }

    [Fact]
    public void Drag_moves_the_content_with_the_pointer_and_release_keeps_the_velocity()
    {
        _ui.Press(100, 100, Frame);
        // The first move starts the drag without moving the content, and later positions count
        // from here: 160 − 120 = 40 and 200 − 120 = 80.
        _ui.MoveTo(100, 120, Frame);
        Assert.Equal(0, Y, 3);
        _ui.MoveTo(100, 160, Frame);
        Assert.Equal(40, Y, 3);
        _ui.MoveTo(100, 200, Frame);
        Assert.Equal(80, Y, 3);
        Assert.True(_scroll.velocity.Y > 0);

        _ui.Release(100, 200, Frame);
        var afterRelease = Y;
        _ui.Host.Step(Frame);
        // The pointer is up, so further movement can come only from the velocity kept from the
        // drag.
        Assert.True(Y > afterRelease);
    }

    [Fact]
    public void Dragging_past_the_top_rubber_bands_the_content()
    {
        _ui.Press(100, 100, Frame);
        // Starts the drag at y 80, so the next move to 0 is a pull of exactly 80. The content
        // follows downwards, hence the negative result.
        _ui.MoveTo(100, 80, Frame);
        _ui.MoveTo(100, 0, Frame);

        // Pulled 80 past the edge of a 200 view: (1 − 1/(80·0.55/200 + 1)) · 200 = 36.07.
        Assert.Equal(-36.07, Y, 2);
    }

    [Theory]
    [InlineData(0f, 800f)]
    [InlineData(0.5f, 400f)]
    [InlineData(1f, 0f)]
    public void Normalised_position_runs_over_the_hidden_part_of_the_content(float normalized, float expectedY)
    {
        // Y is (1 − normalised) · 800, where 800 is the height that does not fit the view: 0.5
        // gives 400. The setter moves the content at once, with no step needed.
        _scroll.verticalNormalizedPosition = normalized;

        Assert.Equal(expectedY, Y, 3);
        Assert.Equal(normalized, _scroll.verticalNormalizedPosition, 4);
    }

    [Fact]
    public void Wheel_scrolls_by_the_sensitivity_and_reports_the_new_position()
    {
        var reported = new List<Vector2>();
        _scroll.onValueChanged.AddListener(reported.Add);
        _scroll.scrollSensitivity = 10;
        _scroll.movementType = ScrollRect.MovementType.Clamped;
        // Fed before the pointer moves because MoveTo runs the frame that reads both, and the
        // wheel acts on the view under the pointer. A wheel step of −2 at sensitivity 10 scrolls
        // 20 towards the bottom.
        Input.FeedScroll(new Vector2(0, -2));

        _ui.MoveTo(100, 100, Frame);

        Assert.Equal(20, Y, 3);
        // 1 − 20/800 = 780/800. Assert.Single also requires that the move was reported exactly
        // once.
        Assert.Equal(780f / 800f, Assert.Single(reported).Y, 4);
    }

    /// <summary>
    /// Permanent shows the bar even when the content of 100 fits in the view of 200; AutoHide shows
    /// it only when something is hidden.
    /// </summary>
    [Theory]
    [InlineData(ScrollRect.ScrollbarVisibility.Permanent, 1000f, true)]
    [InlineData(ScrollRect.ScrollbarVisibility.Permanent, 100f, true)]
    [InlineData(ScrollRect.ScrollbarVisibility.AutoHide, 1000f, true)]
    [InlineData(ScrollRect.ScrollbarVisibility.AutoHide, 100f, false)]
    public void Scroll_bar_shows_by_its_visibility_and_tracks_size_and_position(ScrollRect.ScrollbarVisibility visibility, float contentHeight, bool shown)
    {
        var bar = PointerCanvas.AddBox("bar", _ui.Canvas.Transform, 300, 0, 20, 200, typeof(Scrollbar));
        var handle = PointerCanvas.AddBox("handle", bar, 0, 0, 0, 0);
        var scrollbar = bar.SceneObject.GetComponent<Scrollbar>()!;
        scrollbar.handleRect = handle;
        scrollbar.direction = Scrollbar.Direction.BottomToTop;
        _scroll.verticalScrollbar = scrollbar;
        _scroll.verticalScrollbarVisibility = visibility;
        _content.sizeDelta = new Vector2(200, contentHeight);

        _ui.Host.RunFrames(2, Frame);

        Assert.Equal(shown, bar.SceneObject.ActiveSelf);
        if (contentHeight > 200)
        {
            // The handle's size is the visible share, 200/1000 = 0.2, and value 1 is the top.
            // Writing 0.25 to the bar moves the content straight away to (1 − 0.25) · 800 = 600.
            Assert.Equal(0.2f, scrollbar.size, 4);
            Assert.Equal(1f, scrollbar.value, 4);
            scrollbar.value = 0.25f;
            Assert.Equal(600, Y, 2);
        }
    }

    [Theory]
    [InlineData(1000f, true, 180f)]
    [InlineData(100f, false, 200f)]
    public void Expanding_scroll_bar_takes_its_room_from_the_viewport_only_while_needed(float contentHeight, bool shown, float viewportWidth)
    {
        var view = PointerCanvas.AddRect("expanding", _ui.Canvas.Transform, 400, 0, 200, 200, typeof(ScrollRect));
        var viewport = PointerCanvas.AddBox("viewport", view, 0, 0, 0, 0);
        // Anchors at opposite corners with zero size make the viewport fill the view, so its width
        // starts at 200. The bar lies along the view's right edge, 20 wide.
        viewport.anchorMin = Vector2.Zero;
        viewport.anchorMax = Vector2.One;
        var content = PointerCanvas.AddRect("content", viewport, 0, 0, 0, contentHeight);
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = Vector2.One;
        content.pivot = new Vector2(0, 1);
        content.anchoredPosition = Vector2.Zero;
        var bar = PointerCanvas.AddBox("bar", view, 0, 0, 20, 0, typeof(Scrollbar));
        bar.anchorMin = new Vector2(1, 0);
        bar.anchorMax = Vector2.One;
        bar.pivot = new Vector2(1, 1);
        bar.anchoredPosition = Vector2.Zero;
        var scrollbar = bar.SceneObject.GetComponent<Scrollbar>()!;
        scrollbar.direction = Scrollbar.Direction.BottomToTop;
        scrollbar.handleRect = PointerCanvas.AddBox("handle", bar, 0, 0, 0, 0);
        var scroll = view.SceneObject.GetComponent<ScrollRect>()!;
        scroll.content = content;
        scroll.viewport = viewport;
        scroll.horizontal = false;
        scroll.verticalScrollbar = scrollbar;
        scroll.verticalScrollbarVisibility = ScrollRect.ScrollbarVisibility.AutoHideAndExpandViewport;

        _ui.Host.RunFrames(2, Frame);

        Assert.Equal(shown, bar.SceneObject.ActiveSelf);
        // A shown bar takes its 20 units from the viewport, 200 − 20 = 180. When it hides, the
        // viewport has the full width.
        Assert.Equal(viewportWidth, viewport.rect.Width, 3);
    }
}
