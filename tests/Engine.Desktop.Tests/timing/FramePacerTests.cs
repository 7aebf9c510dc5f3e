namespace GameEngine.Desktop.Tests.timing;

/// <summary>The pacer against a clock of the test's own: each wait it asks for moves the clock by what the script says.</summary>
public sealed class FramePacerTests
{
    private const int Rate = 50;
    private static readonly TimeSpan Period = TimeSpan.FromSeconds(1.0 / Rate);

    private readonly ScriptedClock _clock = new();
    private readonly List<TimeSpan> _waits = new();

    /// <summary>A wait that sleeps its whole time out, as when no input comes.</summary>
    private bool SleepThrough(TimeSpan timeout)
    {
        _waits.Add(timeout);
        _clock.Advance(timeout);
        return false;
    }

    [Fact]
    public void Frames_that_take_no_time_wait_one_period_each()
    {
        var pacer = new FramePacer(Rate, _clock);

        pacer.WaitForNextFrame(SleepThrough);
        pacer.WaitForNextFrame(SleepThrough);
        pacer.WaitForNextFrame(SleepThrough);

        // The first frame was due at once; the next two a period after the one before.
        Assert.Equal([Period, Period], _waits);
    }

    [Fact]
    public void Input_during_the_wait_starts_a_frame_at_once_and_the_next_frame_keeps_its_slot()
    {
        var pacer = new FramePacer(Rate, _clock);
        pacer.WaitForNextFrame(SleepThrough);
        var woken = 0;

        pacer.WaitForNextFrame(timeout =>
        {
            woken++;
            _clock.Advance(timeout / 4);
            return true;
        });
        var early = _clock.Elapsed;
        pacer.WaitForNextFrame(SleepThrough);

        Assert.Equal(1, woken);
        Assert.Equal(Period / 4, early);
        // The frame after the early one waits out the rest of the slot, not a whole period.
        Assert.Equal([Period * 3 / 4], _waits);
        Assert.Equal(Period, _clock.Elapsed);
    }

    [Fact]
    public void A_frame_that_ran_late_is_followed_at_once_and_the_schedule_starts_again_from_it()
    {
        var pacer = new FramePacer(Rate, _clock);
        pacer.WaitForNextFrame(SleepThrough);

        _clock.Advance(Period * 3.5);
        pacer.WaitForNextFrame(SleepThrough);
        pacer.WaitForNextFrame(SleepThrough);

        // No rush of frames to make up the three missed slots: one full period after the late frame.
        Assert.Equal([Period], _waits);
    }

    private sealed class ScriptedClock : TimeProvider
    {
        private long _now;

        public TimeSpan Elapsed => TimeSpan.FromTicks(_now);

        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => _now;

        public void Advance(TimeSpan by) => _now += by.Ticks;
    }
}
