/*
 * Plays the card flip of RollOverAnimation frame by frame and reads the local Y angles of both
 * sides. The base class loads a card with a roll time of 0.5 s; each test starts flips, lets time
 * pass with Seconds, then checks angles and callback counts. A flip has two halves of 0.25 s: the
 * shown side turns from 0 to 90 degrees, then the other comes in from 90 to 0.
 */
using System.Numerics;
using Framework.Tests.support;
using UAnimation;

namespace Framework.Tests.animation.tween.player;

[Collection(EngineCollection.Name)]
public sealed class RollOverAnimationTests : RollOverCardTestBase
{
    private float Front => Side("front");

    private float Back => Side("back");

    [Fact]
    public void A_flip_turns_the_front_edge_on_then_the_back_in_and_leaves_the_front_edge_on()
    {
        var done = 0;
        Roll.RollToBack(() => done++);
        Assert.False(Roll.IsFront());
        Assert.True(Roll.isRolling);
        // No frame has run since the call, so the back must be set edge-on by the call itself.
        Assert.Equal((0f, 90f), (Front, Back));

        // Eight frames of 1/64 s are half of the first half-turn, so the front is near 45 degrees.
        Seconds(0.125f);
        Assert.InRange(Front, 40f, 50f);
        Assert.Equal(90f, Back);
        // The total is now 0.3125 s, 0.0625 s into the second half: at even speed the back is at
        // 67.5 degrees.
        Seconds(0.1875f);
        Assert.Equal(90f, Front, 3);
        Assert.InRange(Back, 55f, 80f);
        Seconds(0.25f);

        Assert.Equal((90f, 0f, 1), (Front, Back, done), new ToleranceComparer());
        Assert.False(Roll.isRolling);
    }

    [Fact]
    public void Flipping_to_the_side_already_shown_does_nothing_and_calls_nothing()
    {
        var calls = 0;
        Roll.RollToFront(() => calls++);
        Seconds(0.75f);
        // The back still reads 0 here, since no flip has begun that would turn it to 90.
        Assert.Equal((0f, 0f), (Front, Back));

        Roll.RollToBack();
        Seconds(0.75f);
        Roll.RollToBack(() => calls++);
        Seconds(0.75f);

        Assert.Equal(0, calls);
        Assert.False(Roll.IsFront());
        Roll.RollToFront(() => calls++);
        Seconds(0.75f);
        Assert.Equal(1, calls);
        Assert.True(Roll.IsFront());
        Assert.Equal((0f, 90f), (Front, Back), new ToleranceComparer());
    }

    [Fact]
    public void A_second_play_mid_flip_restarts_from_the_first_side_and_the_first_callback_never_runs()
    {
        var first = 0;
        var second = 0;
        Roll.Play(false, () => first++);
        // At 0.375 s the front is already edge-on and the back is coming in, so the restart below
        // has to reset both sides.
        Seconds(0.375f);

        Roll.Play(false, () => second++);
        Assert.Equal((0f, 90f), (Front, Back));
        Seconds(0.75f);

        Assert.Equal((0, 1), (first, second));
        Assert.Equal((90f, 0f), (Front, Back), new ToleranceComparer());
    }

    /// <summary>Angles within a thousandth of a degree, the rest exactly.</summary>
    private sealed class ToleranceComparer : IEqualityComparer<(float, float)>, IEqualityComparer<(float, float, int)>
    {
        public bool Equals((float, float) x, (float, float) y) => Near(x.Item1, y.Item1) && Near(x.Item2, y.Item2);

        public bool Equals((float, float, int) x, (float, float, int) y) => Equals((x.Item1, x.Item2), (y.Item1, y.Item2)) && x.Item3 == y.Item3;

        /// <summary>
        /// Angles within the tolerance count as equal and so must share a hash code; a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;

        public int GetHashCode((float, float, int) obj) => 0;

        private static bool Near(float a, float b) => Math.Abs(Normal(a) - Normal(b)) < 1e-3f;

        /// <summary>
        /// An angle just under zero may read as 359.9995; this maps it to -0.0005, which is near 0.
        /// </summary>
        private static float Normal(float angle) => angle > 180f ? angle - 360f : angle;
    }
}
