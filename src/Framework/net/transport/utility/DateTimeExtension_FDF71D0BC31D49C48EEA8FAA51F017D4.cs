namespace Assets.Transport.Utility;

/// <summary>The sessions' 32-bit clock: milliseconds since 1970 UTC, wrapping every 49.7 days.</summary>
public static class DateTimeExtension_FDF71D0BC31D49C48EEA8FAA51F017D4
{
    public static readonly DateTime utc_time = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The milliseconds from 1970 to the date, rounded half to even, reduced to the low 32 bits. The reduction goes
    /// through a 64-bit integer: a double converted straight to uint saturates, which would stop the clock.
    /// </summary>
    public static uint ConvertTime(DateTime date)
    {
        var milliseconds = Math.Round((date - utc_time).Ticks / (double)TimeSpan.TicksPerMillisecond, MidpointRounding.ToEven);
        return unchecked((uint)(long)milliseconds);
    }
}
