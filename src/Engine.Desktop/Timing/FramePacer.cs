namespace GameEngine.Desktop;

/// <summary>
/// Holds the window's frames to a steady rate without spinning: <see cref="WaitForNextFrame"/> sleeps until the next
/// frame is due, or until the input wait reports a press, a key or a wheel step, so a frame answers input at once
/// instead of after the rest of the frame's time. An early frame keeps the schedule (the next one is still due at
/// its slot); a frame that ran late starts the schedule anew rather than rushing frames to catch up.
/// </summary>
internal sealed class FramePacer
{
    private readonly TimeProvider _time;
    private readonly long _period;
    private long _due;

    public FramePacer(int framesPerSecond, TimeProvider? time = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(framesPerSecond);
        _time = time ?? TimeProvider.System;
        _period = _time.TimestampFrequency / framesPerSecond;
        _due = _time.GetTimestamp();
    }

    /// <summary>Returns once the next frame is due, or as soon as <paramref name="wait"/> saw input.</summary>
    /// <param name="wait">Sleeps up to the given time, returning early (true) when input arrives.</param>
    public void WaitForNextFrame(Func<TimeSpan, bool> wait)
    {
        var now = _time.GetTimestamp();
        if (now < _due)
        {
            // Woken by input before the frame's slot: this frame comes early and the slot stays the next frame's.
            if (wait(_time.GetElapsedTime(now, _due)) && _time.GetTimestamp() < _due)
                return;
            now = _time.GetTimestamp();
        }
        _due += _period;
        if (_due <= now)
            _due = now + _period;
    }
}
