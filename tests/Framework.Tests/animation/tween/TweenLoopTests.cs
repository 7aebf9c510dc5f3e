/*
 * Checks tweens that are bound to a GameLoop and so advance in its RunUpdate instead of the
 * engine's frame. Each test creates tweens with Make, binds and starts them, then drives the loop
 * with absolute times in seconds. The loop callback supplies a fixed game step from _gameDeltaMs,
 * which makes the loop clock and the game clock easy to tell apart.
 */
using Framework.Tests.support;
using UAnimation;

namespace Framework.Tests.animation.tween;

[Collection(EngineCollection.Name)]
public sealed class TweenLoopTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly GameLoop _loop;
    /// <summary>
    /// Game time added per loop update, in milliseconds, however much loop time has passed.
    /// </summary>
    private int _gameDeltaMs = 30;

    public TweenLoopTests()
    {
        _loop = new SceneObject("loop").AddComponent<GameLoop>();
        _loop.SetLoopCallBack((_, _) => _gameDeltaMs);
    }

    public void Dispose() => _host.Dispose();

    private static Tween Make(float seconds, out ProbeAction probe)
    {
        var tween = Tween.Make(new SceneObject("tweened")).Duration(seconds);
        probe = tween.GetAction<ProbeAction>();
        return tween;
    }

    [Fact]
    public void A_bound_tween_follows_the_loop_clock_or_the_game_clock_and_ignores_the_frame()
    {
        var byLoop = Make(10f, out _);
        var byGame = Make(10f, out _);
        byGame.isGameLoop = true;
        byLoop.BindGameLoop(_loop);
        byGame.BindGameLoop(_loop);
        byLoop.Go();
        byGame.Go();

        _loop.RunUpdate(0);
        _loop.RunUpdate(0.5);
        // A frame of the engine moves neither (the loop itself sits this frame out).
        _loop.Enabled = false;
        _host.Step(0.02);
        _loop.Enabled = true;
        _loop.RunUpdate(0.6);

        // The first update only sets the starting time. The loop clock then reaches 0.6, while the
        // game clock counts two updates of 30 ms, which is 0.06.
        Assert.Equal(0.6f, byLoop.currentTime, 5);
        Assert.Equal(0.06f, byGame.currentTime, 5);
    }

    /// <summary>
    /// The result is the phase of the clock plus the last update's 0.01: Loop gives 2.5 mod 1 =
    /// 0.5, and PingPong repeats after 2 s, so 3.5 mod 2 = 1.5. Once has no phase to align and
    /// shows the 0.01 alone.
    /// </summary>
    [Theory]
    [InlineData(TweenMode.Loop, 2.5f, 1f, 0.51f)]
    [InlineData(TweenMode.PingPong, 3.5f, 1f, 1.51f)]
    [InlineData(TweenMode.Once, 2.5f, 1f, 0.01f)]
    public void Play_sync_aligns_the_phase_with_the_loop_clock_when_the_delay_runs_out(TweenMode mode, double clock, float seconds, float expected)
    {
        var tween = Make(seconds, out _);
        tween.Mode(mode).PlaySync(true).BindGameLoop(_loop);
        _loop.RunUpdate(0);
        // Stops 0.01 short of the tested clock, so that the tween starts in an update of known
        // length.
        _loop.RunUpdate(clock - 0.01);
        tween.Go();

        _loop.RunUpdate(clock);

        Assert.Equal(expected, tween.currentTime, 4);
    }

    [Fact]
    public void A_completed_bound_tween_is_dropped_by_its_loop()
    {
        var tween = Make(0.05f, out var probe);
        tween.BindGameLoop(_loop);
        tween.Go();
        _loop.RunUpdate(0);
        // Goes 0.05 past the end, and the last values passed to the action must still be exactly
        // 1.
        _loop.RunUpdate(0.1);
        Assert.Equal((1f, 1f), probe.Last);

        // The engine frame removes the finished tween, and the loop update after it must leave no
        // child behind.
        _host.Step(0.01);
        _loop.RunUpdate(0.2);

        Assert.False(tween.IsAlive());
        Assert.Equal(0, _loop.ChildCount);
    }
}
