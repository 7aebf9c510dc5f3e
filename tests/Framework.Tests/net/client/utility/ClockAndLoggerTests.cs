/*
 * Checks the date helpers and the default logger under a headless host. The epoch table feeds one
 * theory that converts each date to milliseconds and seconds and back; further tests cover both
 * ends of the date range and the host's clock. The logger test captures the engine's log and
 * compares text and severity.
 */
using Assets.Network.Utility;
using Framework.Tests.support;

namespace Framework.Tests.net.client.utility;

[Collection(EngineCollection.Name)]
public sealed class ClockAndLoggerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    public static TheoryData<DateTime, long> EpochTable => new()
    {
        { new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc), 0 },
        { new DateTime(1970, 1, 1, 0, 0, 1, 250, DateTimeKind.Utc), 1_250 },
        { new DateTime(2001, 9, 9, 1, 46, 40, DateTimeKind.Utc), 1_000_000_000_000 },
        // Past 2038: the second count no longer fits 32 bits.
        { new DateTime(2100, 1, 1, 0, 0, 0, DateTimeKind.Utc), 4_102_444_800_000 },
        { new DateTime(1969, 12, 31, 23, 59, 59, DateTimeKind.Utc), -1_000 },
    };

    [Theory]
    [MemberData(nameof(EpochTable))]
    public void Epoch_conversions_go_both_ways_in_milliseconds_and_seconds(DateTime utc, long milliseconds)
    {
        Assert.Equal(milliseconds, DateTimeEx.ToMillisecondsSinceEpoch(utc));
        Assert.Equal(milliseconds / 1000, DateTimeEx.ToSecondsSinceEpoch(utc));
        Assert.Equal(utc, DateTimeEx.ToDateTimeFromMillisecondsSinceEpoch(milliseconds));
        // The way through seconds loses the milliseconds: a stamp of 1250 becomes 1 and comes back
        // 250 ms earlier than the date put in.
        Assert.Equal(utc.AddMilliseconds(-(milliseconds % 1000)), DateTimeEx.ToDateTimeFromSecondsSinceEpoch(milliseconds / 1000));
    }

    [Fact]
    public void The_largest_stamp_gives_the_largest_date_labelled_utc_and_one_past_it_is_refused()
    {
        // The largest date lies 9999 ticks into its last millisecond, which a whole-millisecond
        // stamp cannot hold, yet the way back must give the full tick count.
        var largest = DateTimeEx.ToMillisecondsSinceEpoch(DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc));

        var date = DateTimeEx.ToDateTimeFromMillisecondsSinceEpoch(largest);

        Assert.Equal(DateTime.MaxValue.Ticks, date.Ticks);
        Assert.Equal(DateTimeKind.Utc, date.Kind);
        Assert.Throws<ArgumentOutOfRangeException>(() => DateTimeEx.ToDateTimeFromMillisecondsSinceEpoch(largest + 1));
        // This many seconds overflow a long when turned into milliseconds; that must be refused
        // too, not wrap round to some valid date.
        Assert.Throws<ArgumentOutOfRangeException>(() => DateTimeEx.ToDateTimeFromSecondsSinceEpoch(long.MaxValue / 100));
    }

    [Fact]
    public void The_smallest_and_largest_dates_are_only_relabelled()
    {
        // The ticks must stay as they are: applying a zone offset at either end could leave the
        // range of DateTime.
        var smallest = DateTimeEx.ToUniversalTime(DateTime.MinValue);
        var largest = DateTimeEx.ToLocalTime(DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc), DateTimeKind.Local);

        Assert.Equal((DateTime.MinValue.Ticks, DateTimeKind.Utc), (smallest.Ticks, smallest.Kind));
        Assert.Equal((DateTime.MaxValue.Ticks, DateTimeKind.Local), (largest.Ticks, largest.Kind));
    }

    [Fact]
    public void UtcNow_follows_a_clock_set_by_the_host_at_once()
    {
        var set = new DateTime(2030, 5, 6, 7, 8, 9, DateTimeKind.Utc);
        // Read once before the clock is set, so a value kept from an earlier read would be caught.
        _ = DateTimeEx.UtcNow;

        _host.SystemClock.UtcNow = set;

        Assert.Equal(set, DateTimeEx.UtcNow);
    }

    [Fact]
    public void Errors_are_engine_warnings_marked_ERR_and_lines_go_through_the_default_channel()
    {
        using var log = new LogCapture();

        Logger.Default.LogError("send failed: {0}", 13);
        // Without arguments the text must not be treated as a format, since string.Format would
        // throw on these braces.
        Logger.Default.LogError("no arguments {keeps braces}");
        Logger.Default.Log("connected {0}", 1);

        Assert.Equal(
            [("[ERR]send failed: 13", LogType.Warning), ("[ERR]no arguments {keeps braces}", LogType.Warning), ("[Default][connected 1]", LogType.Log)],
            log.Entries.Select(e => (e.Message, e.Type)));
    }
}
