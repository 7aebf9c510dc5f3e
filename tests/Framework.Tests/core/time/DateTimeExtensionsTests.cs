/*
 * Pins the conversions between DateTime and Unix stamps, and the clocks built on them. The
 * conversion tests are plain arithmetic and need no host. The clock tests create a host at a fixed
 * date, so the expected times are exact; they read or replace shared engine time, which is why the
 * class belongs to the engine collection.
 */
using Framework.Tests.support;

namespace Framework.Tests.core.time;

[Collection(EngineCollection.Name)]
public sealed class DateTimeExtensionsTests
{
    [Fact]
    public void Epoch_conversions_round_trip()
    {
        var oneSecond = new DateTime(1970, 1, 1, 0, 0, 1, DateTimeKind.Utc);
        Assert.Equal(1000, oneSecond.ToMillisecondsSinceEpoch());
        Assert.Equal(1, oneSecond.ToSecondsSinceEpoch());

        // MaxValue has 9,999 ticks beyond its last whole millisecond, which a millisecond stamp
        // cannot carry. The way back must therefore give MaxValue itself for that stamp.
        var max = DateTime.MaxValue;
        Assert.Equal(max, DateTimeExtensions.ToDateTimeFromMillisecondsSinceEpoch(max.ToMillisecondsSinceEpoch()));
        Assert.Equal(DateTimeKind.Utc, DateTimeExtensions.ToDateTimeFromMillisecondsSinceEpoch(max.ToMillisecondsSinceEpoch()).Kind);

        var stamp = new DateTime(2026, 5, 4, 3, 2, 1, 987, DateTimeKind.Utc);
        Assert.Equal(stamp, DateTimeExtensions.ToDateTimeFromMillisecondsSinceEpoch(stamp.ToMillisecondsSinceEpoch()));
        // A stamp in seconds drops the 987 ms and does not round up.
        Assert.Equal(stamp.AddMilliseconds(-987), DateTimeExtensions.ToDateTimeFromSecondsSinceEpoch(stamp.ToSecondsSinceEpoch()));
    }

    /// <summary>
    /// A millisecond is 10,000 ticks, so the range has to be tested before multiplying. In
    /// unchecked 64-bit arithmetic long.MaxValue would wrap to -10,000 ticks, a valid date one
    /// millisecond before the epoch, and long.MinValue would wrap to the epoch itself.
    /// </summary>
    [Theory]
    [InlineData(922_337_203_685_478L)]   // the first stamp whose tick count no longer fits in 64 bits
    [InlineData(253_402_300_800_000L)]   // 10000-01-01
    [InlineData(long.MaxValue)]
    [InlineData(-62_135_596_800_001L)]   // a millisecond before 0001-01-01
    [InlineData(long.MinValue)]
    public void Millisecond_stamps_outside_the_platform_dates_are_range_errors(long milliseconds)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => DateTimeExtensions.ToDateTimeFromMillisecondsSinceEpoch(milliseconds));
    }

    /// <summary>
    /// The lower stamp is one millisecond above the rejected one, and the upper is two below the
    /// first rejected stamp of year 10000.
    /// </summary>
    [Fact]
    public void The_extreme_stamps_inside_the_range_still_convert()
    {
        Assert.Equal(new DateTime(1, 1, 1, 0, 0, 0, DateTimeKind.Utc), DateTimeExtensions.ToDateTimeFromMillisecondsSinceEpoch(-62_135_596_800_000L));
        Assert.Equal(new DateTime(9999, 12, 31, 23, 59, 59, 998, DateTimeKind.Utc), DateTimeExtensions.ToDateTimeFromMillisecondsSinceEpoch(253_402_300_799_998L));
    }

    /// <summary>
    /// An unspecified date is read as device time, so it gives the same stamp as the local date
    /// with equal ticks.
    /// </summary>
    [Fact]
    public void Local_and_unspecified_dates_convert_through_the_device_zone()
    {
        var utc = new DateTime(2026, 7, 1, 12, 0, 0, DateTimeKind.Utc);
        var local = utc.ToLocalTime();
        var unspecified = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);

        Assert.Equal(utc.ToMillisecondsSinceEpoch(), local.ToMillisecondsSinceEpoch());
        Assert.Equal(utc.ToMillisecondsSinceEpoch(), unspecified.ToMillisecondsSinceEpoch());
        Assert.Equal(DateTimeKind.Utc, DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Local).ToUniversalTime().Kind);
        Assert.Equal(DateTime.MinValue.Ticks, DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Local).ToUniversalTime().Ticks);

        // The requested kind only relabels the result; its ticks are those of the local time.
        var back = utc.ToLocalTime(DateTimeKind.Unspecified);
        Assert.Equal(DateTimeKind.Unspecified, back.Kind);
        Assert.Equal(local.Ticks, back.Ticks);
    }

    /// <summary>
    /// The clock is moved without a host step, so UtcNow must read it on each call and not keep a
    /// value per frame.
    /// </summary>
    [Fact]
    public void UtcNow_follows_a_set_clock_at_once()
    {
        using var host = new HeadlessHost(new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        Assert.Equal(new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc), DateTimeExtensions.UtcNow);
        host.SystemClock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Equal(new DateTime(2030, 1, 1, 0, 0, 0, 1, DateTimeKind.Utc), DateTimeExtensions.UtcNow);
    }

    /// <summary>
    /// Until a server time is given, GetNowTime falls back to the client clock. The half second
    /// before InitServerTime must not count, so two steps of 1 s give 1,000,002. Passing 0 switches
    /// back to the client clock.
    /// </summary>
    [Fact]
    public void Server_time_advances_with_real_time_since_it_was_given()
    {
        using var host = new HeadlessHost(new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        var clientNow = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc).ToSecondsSinceEpoch();
        Assert.Equal(clientNow, UGameTime.INSTANCE.GetNowTime());

        host.Step(0.5);
        UGameTime.INSTANCE.InitServerTime(1_000_000);
        host.Step(1.0);
        host.Step(1.0);
        Assert.Equal(1_000_002, UGameTime.INSTANCE.GetNowTime());

        UGameTime.INSTANCE.InitServerTime(0);
        Assert.Equal(UGameTime.GetNowClientTime(), UGameTime.INSTANCE.GetNowTime());
        Assert.Equal(host.SystemClock.UtcNow.ToMillisecondsSinceEpoch(), UGameTime.GetNowClientMSTime());
    }
}
