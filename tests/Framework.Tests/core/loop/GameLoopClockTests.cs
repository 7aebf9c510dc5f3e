/*
 * Drives GameLoop by hand through RunUpdate, whose argument is real time in seconds, and checks
 * its two millisecond clocks. The loop clock, msTime, follows real time after cap and scale; the
 * game clock, msGameTime, moves by whatever the loop callback returns. MakeLoop builds a loop with
 * a callback already set, and most tests then feed it a short list of times. The first update only
 * sets the reference, so each test spends one call on it before time can pass.
 */
using Framework.Tests.support;

namespace Framework.Tests.core.loop;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters because they share
/// engine-wide state such as GameLoop.INSTANCE.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class GameLoopClockTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test, so each gets its own host, and
    /// Dispose ends it before the next begins.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static GameLoop MakeLoop(Func<int, int, int> callBack, float timeScale = 1, int maxDeltaTime = 99999)
    {
        var loop = new SceneObject("loop").AddComponent<GameLoop>();
        loop.timeScale = timeScale;
        loop.maxDeltaTime = maxDeltaTime;
        loop.SetLoopCallBack(callBack);
        return loop;
    }

    /// <summary>
    /// Columns are name, time scale, cap in ms, real times in seconds, and msTime expected after
    /// each update. The rest below 1 ms of real time carries over (16.7, 33.4 and 50.1 give 16, 33
    /// and 50), but the fraction lost to scaling does not: 33 ms at half speed adds 16 twice,
    /// giving 32. The cap applies before the scale, so 99999 at 0.5 adds 49999, and the next 20 ms
    /// add 10.
    /// </summary>
    public static TheoryData<string, float, int, double[], int[]> LoopClockCases => new()
    {
        // The first update only takes the reference, also when real time reads exactly 0.
        { "sub-ms rest carries", 1f, 99999, [0, 0.0167, 0.0334, 0.0501], [0, 16, 33, 50] },
        { "half speed", 0.5f, 99999, [0, 0.033, 0.066], [0, 16, 32] },
        { "first update after start at 2 s", 1f, 99999, [2, 2.5, 2.5005, 2.5012], [0, 500, 500, 501] },
        { "cap of a long gap", 1f, 100, [0, 600, 600.016], [0, 100, 116] },
        { "cap scales with time scale", 2f, 100, [0, 1, 1.01], [0, 200, 220] },
        { "default cap after ten minutes", 0.5f, 99999, [0, 600, 600.02], [0, 49999, 50009] },
    };

    [Theory]
    [MemberData(nameof(LoopClockCases))]
    public void Loop_clock_follows_scaled_real_time(string name, float timeScale, int maxDeltaTime, double[] realTimes, int[] expectedMs)
    {
        _ = name;
        var loop = MakeLoop((ms, _) => ms, timeScale, maxDeltaTime);
        var seen = new List<int>();
        foreach (var t in realTimes)
        {
            loop.RunUpdate(t);
            seen.Add(loop.msTime);
        }

        Assert.Equal(expectedMs, seen);
        Assert.Equal(loop.msTime * 0.001f, loop.sTime, 4);
        // The callback hands back its own delta, so both clocks must agree.
        Assert.Equal(loop.msTime, loop.msGameTime);
    }

    [Theory]
    [InlineData(0, new[] { 0, 0, 0 })]
    [InlineData(-5, new[] { -5, -10, -15 })]
    [InlineData(7, new[] { 7, 14, 21 })]
    public void Game_clock_moves_by_what_the_callback_returns(int gameDelta, int[] expectedGameMs)
    {
        var calls = new List<(int MsDelta, int MsTime)>();
        var loop = MakeLoop((ms, time) =>
        {
            calls.Add((ms, time));
            return gameDelta;
        });
        var child = RecordingChild.Make("game");
        // The child follows the game clock, so its last tick must carry the callback's result and
        // not the 10 ms of the loop.
        child.isGameLoop = true;
        child.BindGameLoop(loop);
        var seen = new List<int>();
        loop.RunUpdate(0);
        for (var i = 1; i <= 3; i++)
        {
            loop.RunUpdate(i * 0.010);
            seen.Add(loop.msGameTime);
        }

        Assert.Equal(expectedGameMs, seen);
        Assert.Equal(expectedGameMs[^1] * 0.001f, loop.sGameTime, 4);
        // Three entries for four updates: the reference update at 0 does not reach the callback.
        // The second value is the loop clock already moved by this update's delta.
        Assert.Equal([(10, 10), (10, 20), (10, 30)], calls);
        Assert.Equal((gameDelta, expectedGameMs[^1]), (child.Last.MsDelta, child.Last.MsTime));
        Assert.Equal(gameDelta * 0.001f, child.Last.SDelta, 5);
        Assert.Equal(expectedGameMs[^1] * 0.001f, child.Last.STime, 5);
        Assert.Equal(30, loop.msTime);
    }

    [Fact]
    public void Time_scale_zero_stands_still_and_the_gap_is_caught_up_within_the_cap()
    {
        var loop = MakeLoop((ms, _) => ms, maxDeltaTime: 1500);
        loop.RunUpdate(0);
        loop.RunUpdate(1);
        loop.timeScale = 0;
        loop.RunUpdate(2);
        Assert.Equal(1000, loop.msTime);

        loop.timeScale = 1;
        loop.RunUpdate(4);
        // The real gap is at least 2000 ms, above the cap of 1500, so exactly 1500 is added to
        // 1000. What the cap cuts off is dropped, as the next update adds just its own 16 ms.
        Assert.Equal(2500, loop.msTime);
        loop.RunUpdate(4.016);
        Assert.Equal(2516, loop.msTime);
    }

    [Fact]
    public void Clearing_the_callback_stops_the_clocks_and_setting_it_again_resumes()
    {
        var loop = MakeLoop((ms, _) => ms);
        loop.RunUpdate(0);
        loop.RunUpdate(0.1);
        // A null callback also switches isLoopEnable off, and setting a callback switches the loop
        // on again.
        loop.SetLoopCallBack(null);
        Assert.False(loop.isLoopEnable);
        loop.RunUpdate(0.5);
        Assert.Equal(100, loop.msTime);

        loop.SetLoopCallBack((ms, _) => ms);
        loop.RunUpdate(0.6);

        // The update at 0.5 did not move the reference, so this one counts the whole 500 ms since
        // 0.1 on top of the 100 already there.
        Assert.Equal(600, loop.msTime);
    }

    [Fact]
    public void Enabled_without_a_callback_the_game_clock_stands_still()
    {
        var loop = new SceneObject("loop").AddComponent<GameLoop>();
        loop.isLoopEnable = true;
        loop.RunUpdate(0);
        loop.RunUpdate(0.25);

        Assert.Equal(250, loop.msTime);
        // The game delta comes from the callback alone; without one it is zero while the loop
        // clock goes on.
        Assert.Equal(0, loop.msGameTime);
    }

    [Fact]
    public void Reset_zeroes_the_clocks_and_keeps_the_real_time_reference()
    {
        var loop = MakeLoop((ms, _) => ms);
        loop.RunUpdate(1);
        loop.RunUpdate(1.5);

        loop.Reset();
        loop.RunUpdate(1.6);

        // Reset keeps 1.5 as the last real time, so 1.6 adds 100 ms. The start time stays at 1,
        // which makes the total 0.6 s.
        Assert.Equal(100, loop.msTime);
        Assert.Equal(100, loop.msGameTime);
        Assert.Equal(1f, loop.startTime);
        Assert.Equal(0.6f, loop.totalTimeDelta, 5);
    }

    [Fact]
    public void Engine_frames_drive_the_loop_from_real_time()
    {
        var loop = MakeLoop((ms, _) => ms * 2);
        _host.Step(0.1);
        _host.Step(0.25);
        _host.Step(0.25);

        // The first step sets the reference, and the other two add 250 ms each.
        Assert.Equal(500, loop.msTime);
        Assert.Equal(1000, loop.msGameTime);
        Assert.Equal(loop.msTime, loop.GetMSTime());
        Assert.Equal(loop.sGameTime, loop.GetSTime(isGame: true));
    }

    [Fact]
    public void A_failing_callback_skips_that_update_s_children_only()
    {
        var fail = false;
        var loop = MakeLoop((ms, _) => fail ? throw new InvalidOperationException("callback") : ms);
        var child = RecordingChild.Make("c");
        child.BindGameLoop(loop);
        loop.RunUpdate(0);
        loop.RunUpdate(0.1);
        fail = true;

        Assert.Throws<InvalidOperationException>(() => loop.RunUpdate(0.2));
        // The loop clock moves before the callback runs, so the throw does not undo the 100 ms of
        // this update.
        Assert.Equal(200, loop.msTime);
        fail = false;
        loop.RunUpdate(0.3);

        // The ticks come from the updates at 0.1 and 0.3; the one at 0 is the reference, and the
        // one at 0.2 threw before reaching the children.
        Assert.Equal(2, child.Ticks);
    }

    [Fact]
    public void Default_loop_is_taken_from_the_scene_or_made_and_not_kept()
    {
        var made = GameLoop.INSTANCE;
        Assert.Equal("GameLoop", made.SceneObject.Name);
        Assert.NotEqual("KeepAcrossSceneLoads", made.SceneObject.Scene.Name);
        Assert.Same(made, GameLoop.INSTANCE);

        // The made loop must be gone at once, or the next lookup could still find it instead of
        // the one added below.
        Objects.DestroyImmediate(made.SceneObject);
        var existing = new SceneObject("other").AddComponent<GameLoop>();

        Assert.Same(existing, GameLoop.INSTANCE);
    }
}
