/*
 * Checks GOUtilsMain's tweened moves against a headless engine: moves by coordinates, moves
 * between objects, and the scrolling move of a loop list. A test places objects with At, starts a
 * move, advances time with Seconds and compares positions through Near, while callbacks append to
 * _log so that their number and order can be checked. xUnit builds a new instance for each test
 * case, so _host and _log start fresh, and Dispose closes the host afterwards. The loop list test
 * steps the host of its own scene instead.
 */
using System.Numerics;
using Framework.Tests.ui.widgets.looplist;
using UAnimation;

namespace Framework.Tests.facade;

/// <summary>
/// xUnit runs the classes of one collection one after another, so tests in them do not step their
/// hosts in parallel.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class GOUtilsMainTweenMovesTests : IDisposable
{
    // Frames of 1/64 s: below the tween's cap of one step, and adding up exactly.
    private const double Frame = 1.0 / 64;
    private readonly HeadlessHost _host = new();
    private readonly List<string> _log = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Rounds to whole frames: 0.6 s becomes 38 frames (0.59375 s) and 0.3 s becomes 19. Waits
    /// meant to pass a tween's end therefore need a few frames to spare.
    /// </summary>
    private void Seconds(double seconds) => _host.RunFrames((int)Math.Round(seconds / Frame), Frame);

    private static SceneObject At(string name, float x, float y, float z = 0, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent is not null)
            obj.Transform.SetParent(parent.Transform, false);
        // Set after the parent is attached, so the coordinates are local to it: (5, 7) under a
        // parent at (100, 100) is (105, 107) in the world.
        obj.Transform.LocalPosition = new Vector3(x, y, z);
        return obj;
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, was {actual}");

    /// <summary>
    /// A coordinate of -1 stands for the target's own, here x 5 and y 7. In the third row y starts
    /// at 0 yet ends at 7, so an end of -1 means the position before the start was applied; halfway
    /// is (0 + 7) / 2 = 3.5.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 100f, 50f, 0f, 7f, 50f, 28.5f, 100f, 50f)]
    [InlineData(-1f, -1f, -1f, 20f, 5f, 7f, 5f, 13.5f, 5f, 20f)]
    [InlineData(-1f, 0f, 25f, -1f, 5f, 0f, 15f, 3.5f, 25f, 7f)]
    public void TweenMoveTo_by_coordinates_moves_the_local_position_and_minus_1_starts_or_ends_at_the_current_one(
        float startX, float startY, float endX, float endY, float x0, float y0, float xHalf, float yHalf, float x1, float y1)
    {
        var parent = At("parent", 100, 100);
        var obj = At("target", 5, 7, 3, parent);

        var tween = GOUtilsMain.TweenMoveTo(obj, startX, startY, endX, endY, 1, 0, "EaseLinear", false, () => _log.Add("done"));
        // No frame has run yet, so the call itself has to put the object at the start.
        Near(new Vector3(x0, y0, 3), obj.Transform.LocalPosition);
        Seconds(0.5);
        Near(new Vector3(xHalf, yHalf, 3), obj.Transform.LocalPosition);
        Seconds(0.6);

        Assert.NotNull(tween);
        Near(new Vector3(x1, y1, 3), obj.Transform.LocalPosition);
        Assert.Equal(["done"], _log);
        Assert.False(tween.IsAlive());
    }

    /// <summary>
    /// Halfway through, a quadratic ease-in gives 0.5 × 0.5 = 0.25 of the 100 units, which tells it
    /// apart from the linear 50 that the fallback names must give.
    /// </summary>
    [Theory]
    [InlineData("EaseInQuad", 25f)]
    [InlineData("EaseLinear", 50f)]
    [InlineData("", 50f)]
    [InlineData(null, 50f)]
    [InlineData("NoSuchEase", 50f)]
    public void TweenMoveTo_eases_by_name_and_an_empty_or_unknown_name_moves_linearly(string? easeName, float xHalf)
    {
        var obj = At("target", 0, 0);

        GOUtilsMain.TweenMoveTo(obj, 0, 0, 100, 0, 1, 0, easeName, false, null);
        Seconds(0.5);

        Assert.Equal(xHalf, obj.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void TweenMoveTo_waits_out_its_delay_before_it_moves()
    {
        var obj = At("target", 5, 5);

        GOUtilsMain.TweenMoveTo(obj, 0, 0, 100, 0, 1, 0.5f, "", false, () => _log.Add("done"));
        Seconds(0.25);
        // Still at (5, 5) and not at the start (0, 0): during the delay the start position is not
        // applied either.
        Near(new Vector3(5, 5, 0), obj.Transform.LocalPosition);
        Seconds(1);
        // 1.25 s have passed, while delay and duration together take 1.5 s.
        Assert.Empty(_log);
        Seconds(0.3);

        Near(new Vector3(100, 0, 0), obj.Transform.LocalPosition);
        Assert.Equal(["done"], _log);
    }

    [Fact]
    public void TweenMoveTo_between_objects_follows_an_end_object_that_moves_during_the_tween()
    {
        var parent = At("parent", 100, 100);
        var obj = At("target", 0, 0, 0, parent);
        var from = At("from", 10, 0);
        var end = At("end", 110, 0);

        var tween = GOUtilsMain.TweenMoveTo(obj, from, end, 1, 0, "EaseLinear", false, () => _log.Add("done"));
        // The parent sits at (100, 100), so reaching (10, 0) in world space shows that this form
        // moves the world position, unlike the form by coordinates.
        Near(new Vector3(10, 0, 0), obj.Transform.Position);
        Seconds(0.5);
        Near(new Vector3(60, 0, 0), obj.Transform.Position);
        // The end is read anew as the tween runs. At 0.75 s the position lies on the line from the
        // old start to the new end: 10 + 0.75 × 200 = 160 and 0.75 × 50 = 37.5.
        end.Transform.Position = new Vector3(210, 50, 0);
        Seconds(0.25);
        Near(new Vector3(160, 37.5f, 0), obj.Transform.Position);
        Seconds(0.3);

        Assert.NotNull(tween);
        Near(new Vector3(210, 50, 0), obj.Transform.Position);
        Assert.Equal(["done"], _log);
    }

    [Fact]
    public void TweenMoveTo_between_objects_starts_at_the_object_itself_without_a_start_object()
    {
        var obj = At("target", 20, 0);
        var end = At("end", 120, 0);

        GOUtilsMain.TweenMoveTo(obj, null, end, 1, 0, "", false, null);
        Seconds(0.5);

        Near(new Vector3(70, 0, 0), obj.Transform.Position);
    }

    /// <summary>
    /// Without an end object the target stays where it is: local (-80, 0) under the parent at (100,
    /// 100) is (20, 100) in the world, and the start object is not used.
    /// </summary>
    [Theory]
    [InlineData(0f, true, 300f)]
    [InlineData(-1f, true, 300f)]
    [InlineData(0f, false, 20f)]
    public void TweenMoveTo_between_objects_without_a_duration_jumps_at_once_and_makes_no_tween(float duration, bool withEnd, float x)
    {
        var parent = At("parent", 100, 100);
        var obj = At("target", -80, 0, 0, parent);
        var end = withEnd ? At("end", 300, 40) : null;

        var tween = GOUtilsMain.TweenMoveTo(obj, At("from", 0, 0), end, duration, 0, "", false, () => _log.Add("done"));
        Seconds(0.25);

        Assert.Null(tween);
        Near(new Vector3(x, withEnd ? 40 : 100, 0), obj.Transform.Position);
        Assert.Empty(obj.GetComponents<Tween>());
        // The jump does not call the completion callback, so a caller that waits for it must
        // handle a duration of 0 or less itself.
        Assert.Empty(_log);
    }

    [Theory]
    [InlineData(true, "second")]
    [InlineData(false, "first, second")]
    public void RemoveAllTweens_stops_a_running_tween_so_it_never_completes(bool removeAllTweens, string expected)
    {
        var obj = At("target", 0, 0);
        GOUtilsMain.TweenMoveTo(obj, 0, 0, 100, 0, 0.25f, 0, "", false, () => _log.Add("first"));
        // One frame before the first tween's end: it would complete in the next frame, before it is destroyed.
        Seconds(0.25 - Frame);
        var x = obj.Transform.LocalPosition.X;

        // Starting at -1, -1 and ending at x -1 keeps the x reached so far and moves only y, so
        // the last position is the same whether or not the first tween survives; the log tells the
        // two cases apart.
        GOUtilsMain.TweenMoveTo(obj, -1, -1, -1, 80, 0.25f, 0, "", removeAllTweens, () => _log.Add("second"));
        Seconds(0.5);

        Assert.Equal(expected, string.Join(", ", _log));
        Near(new Vector3(x, 80, 0), obj.Transform.LocalPosition);
        Assert.Empty(obj.GetComponents<Tween>());
    }

    [Fact]
    public void Tween_moves_of_a_missing_object_are_none()
    {
        var gone = At("gone", 0, 0);
        Objects.DestroyImmediate(gone);

        Assert.Null(GOUtilsMain.TweenMoveTo(gone, 0, 0, 1, 1, 1, 0, "", true, () => _log.Add("x")));
        // With a duration of 0 this would take the path that jumps, so the missing target is
        // checked on that path too.
        Assert.Null(GOUtilsMain.TweenMoveTo(null, At("from", 0, 0), At("end", 1, 1), 0, 0, "", true, () => _log.Add("x")));
        GOUtilsMain.LoopListTweenMoveTo(gone, 1, 1, 0, true, 0, 0, () => _log.Add("x"), null);
        Seconds(0.1);

        Assert.Empty(_log);
    }

    [Theory]
    [InlineData(11, 10)]
    [InlineData(1, 0)]
    public void LoopListTweenMoveTo_adds_the_mover_and_scrolls_to_the_line_counted_from_1(int line, int firstShown)
    {
        using var scene = new LoopListScene(padding: 0);
        scene.Init(new LoopListViewInitParam { mItemDefaultWithPaddingSize = 100 });
        scene.List.SetListItemCount(100);
        scene.Ui.Host.Step();
        var obj = scene.List.SceneObject;
        if (firstShown == 0)
        {
            // Away from the top first, so that line 1 has somewhere to go.
            GOUtilsMain.LoopListTweenMoveTo(obj, 6, 2, 0, false, 0, 0, null, null);
            // The move runs on the scene's own host; stepping _host is not what this test relies
            // on.
            scene.Ui.Host.RunUntil(() => !obj.GetComponent<UILoopListTweenMove>()!.isMoving);
            Assert.Equal(5, scene.ShownRows()[0]);
        }

        GOUtilsMain.LoopListTweenMoveTo(obj, line, 2, 0, false, 0, 0, () => _log.Add("begin"), () => _log.Add("end"));
        var move = obj.GetComponent<UILoopListTweenMove>()!;
        Assert.Equal(firstShown, move.toIndex);
        Assert.True(scene.Ui.Host.RunUntil(() => !move.isMoving));

        Assert.Equal(firstShown, scene.ShownRows()[0]);
        Assert.Equal(["begin", "end"], _log);
        // In the second case the list was already moved once, so a single component shows that the
        // mover is reused.
        Assert.Single(obj.GetComponents<UILoopListTweenMove>());
    }
}
