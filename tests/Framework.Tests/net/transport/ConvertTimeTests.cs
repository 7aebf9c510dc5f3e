/*
 * Checks that ConvertTime reduces a date to a 32-bit millisecond count, at the rounding ties, at
 * the wrap and before 1970.
 */
using Assets.Transport.Utility;

namespace Framework.Tests.net.transport;

public sealed class ConvertTimeTests
{
    // Expected values worked out by hand from the rule: milliseconds since 1970 UTC, half to even, low 32 bits.
    [Theory]
    [InlineData(0L, 0u)]
    [InlineData(4_999L, 0u)]
    [InlineData(5_000L, 0u)]
    [InlineData(5_001L, 1u)]
    [InlineData(15_000L, 2u)]
    [InlineData(25_000L, 2u)]
    [InlineData(4_294_967_295L * 10_000, 4_294_967_295u)]
    [InlineData(4_294_967_296L * 10_000, 0u)]
    [InlineData(4_294_967_297L * 10_000, 1u)]
    [InlineData(1_767_225_600_000L * 10_000, 1_994_041_344u)]
    [InlineData(2_082_758_399_000L * 10_000, 3_994_227_736u)]
    [InlineData(-10_000L, 4_294_967_295u)]
    [InlineData(-15_000L, 4_294_967_294u)]
    [InlineData(-1_500L * 10_000, 4_294_965_796u)]
    public void Takes_the_rounded_milliseconds_since_1970_modulo_two_to_the_32(long ticksSince1970, uint expected)
    {
        // A tick is 100 ns, so 10,000 make a millisecond: 15,000 ticks are 1.5 ms and give 2,
        // while 25,000 are 2.5 ms and also give 2. One millisecond before 1970 wraps to
        // 4,294,967,295.
        var date = DateTimeExtension_FDF71D0BC31D49C48EEA8FAA51F017D4.utc_time.AddTicks(ticksSince1970);

        Assert.Equal(expected, DateTimeExtension_FDF71D0BC31D49C48EEA8FAA51F017D4.ConvertTime(date));
    }
}
