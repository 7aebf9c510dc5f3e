/*
 * Checks moves that scroll the list to a target row: their step per frame, easing, final offset,
 * callbacks and the state they leave behind. Started builds the list and its move component, Start
 * launches a move that records its callbacks, and Run steps frames until isMoving drops. Run
 * returns the rise of the content per frame, from which the tests read the speed curve. Each test
 * owns its scene and disposes it.
 */
using TestSupport;
using UAnimation;

namespace Framework.Tests.ui.widgets.looplist;

/// <summary>Scripted scrolls of a real TopToBottom list of 100-unit rows, stepped frame by frame.</summary>
[Collection(EngineCollection.Name)]
public sealed class LoopListTweenMoveTests
{
    private static (LoopListScene Scene, UILoopListTweenMove Move) Started(int rows = 100)
    {
        var scene = new LoopListScene(padding: 0);
        var move = scene.List.SceneObject.AddComponent<UILoopListTweenMove>();
        scene.Init(new LoopListViewInitParam { mItemDefaultWithPaddingSize = 100 });
        scene.List.SetListItemCount(rows);
        scene.Ui.Host.Step();
        return (scene, move);
    }

    // Steps until the move ends; the container's rise in each frame.
    private static List<float> Run(LoopListScene scene, UILoopListTweenMove move)
    {
        // The limit of 500 frames turns a move that never ends into a failed assertion instead of
        // a hanging test.
        var rises = new List<float>();
        for (var frame = 0; frame < 500 && move.isMoving; frame++)
        {
            var before = scene.Content.LocalPosition.Y;
            scene.Ui.Host.Step();
            rises.Add(scene.Content.LocalPosition.Y - before);
        }
        Assert.False(move.isMoving);
        return rises;
    }

    /// <summary>
    /// Only the target, speed and vertical final offset vary; calls receives "begin" and "end" in
    /// the order in which the callbacks run.
    /// </summary>
    private static void Start(UILoopListTweenMove move, List<string> calls, int toIndex, float speed, float finalY = 0) =>
        move.TweenMoveToIndex(toIndex, speed, 0, false, 0, finalY, () => calls.Add("begin"), () => calls.Add("end"));

    [Fact]
    public void A_move_from_row_0_to_10_at_speed_2_steps_20_a_frame_until_row_10_leads_then_speed_is_5_again()
    {
        var (scene, move) = Started();
        // A using declaration cannot deconstruct a tuple, so the scene is bound a second time here
        // to have it disposed even when an assertion fails.
        using var _ = scene;
        var calls = new List<string>();

        Start(move, calls, 10, 2);
        Assert.Equal(20f, move.speed);
        Assert.Equal(UILoopListTweenMove.Direction.Down, move.direction);
        var rises = Run(scene, move);

        Assert.All(rises.Take(rises.Count - 1), rise => Assert.Equal(20f, rise, 3));
        // The frame that notices the arrival moves nothing, which is why the last rise is 0 and is
        // left out of the check above.
        Assert.Equal(0f, rises[^1]);
        Assert.Equal(10, scene.ShownRows()[0]);
        Assert.Equal(5f, move.speed);
        // The start index has moved on to the reached row, and the speed is back at 5 instead of
        // keeping this move's 20.
        Assert.Equal(10, move.fromIndex);
        Assert.Equal(new[] { "begin", "end" }, calls);
    }

    [Theory]
    [InlineData("Main/UAnimation.EaseFunc/EaseInQuad", false)]
    [InlineData("Nowhere/UAnimation.EaseFunc/EaseInQuad", true)]
    public void An_eased_move_never_steps_below_a_tenth_of_its_speed(string ease, bool fails)
    {
        var (scene, move) = Started();
        using var _ = scene;
        move.ease = new EaseFuncSelector { codeImplements = true, funcLongName = ease };

        Start(move, new List<string>(), 10, 2);
        var rises = Run(scene, move);

        // Both the quadratic and the linear curve are 0 at the start, so the first frame moves by
        // the floor alone, a tenth of the speed of 20.
        Assert.Equal(2f, rises[0], 3);
        Assert.All(rises.Take(rises.Count - 1), rise => Assert.InRange(rise, 2f - 1e-3f, 20f + 1e-3f));
        Assert.Equal(10, scene.ShownRows()[0]);
        // A name that does not resolve is reported once for the move, which then runs linear.
        Assert.Equal(fails ? 1 : 0, scene.Logs.Errors.Count());
    }

    [Fact]
    public void A_move_to_the_current_first_row_starts_nothing_and_calls_neither_callback()
    {
        var (scene, move) = Started();
        using var _ = scene;
        var calls = new List<string>();

        // Row 0 already leads the list, so there is no distance to cover and the move returns
        // without setting isMoving.
        Start(move, calls, 0, 2);
        scene.Ui.Host.Step();

        Assert.False(move.isMoving);
        Assert.Empty(calls);
        Assert.Equal(0f, scene.Content.LocalPosition.Y);
    }

    [Fact]
    public void A_final_offset_goes_on_after_the_arrival_and_ends_exactly_that_far_past_it()
    {
        var (plain, plainMove) = Started();
        float arrival;
        using (plain)
        {
            // A move without an offset is run first, in a scene of its own, to learn where the
            // arrival leaves the content. The second move has the same target and speed and so
            // arrives at the same place.
            Start(plainMove, new List<string>(), 7, 3);
            Run(plain, plainMove);
            arrival = plain.Content.LocalPosition.Y;
        }
        var (scene, move) = Started();
        using var _ = scene;

        Start(move, new List<string>(), 7, 3, finalY: 30);
        Run(scene, move);

        // The comparison has no tolerance: the last step must land on the offset of 30 and not
        // overshoot it by part of a frame's step.
        Assert.Equal(arrival + 30, scene.Content.LocalPosition.Y);
        Assert.Equal(5f, move.speed);
    }

    [Fact]
    public void A_move_that_cannot_arrive_ends_at_the_end_of_the_content()
    {
        var (scene, move) = Started(rows: 20);
        using var _ = scene;
        var calls = new List<string>();

        // Row 50 does not exist among 20 rows. The content is 2000 long and can scroll by 1700 at
        // most, so the move has to stop at the bottom, where the normalized position is 0, and
        // still run its end callback.
        Start(move, calls, 50, 1);
        Run(scene, move);

        Assert.Equal(new[] { "begin", "end" }, calls);
        Assert.True(scene.ShownRows()[0] < 50);
        Assert.InRange(scene.ScrollRect!.verticalNormalizedPosition, -1e-5f, 1e-5f);
        Assert.Equal(5f, move.speed);
    }
}
