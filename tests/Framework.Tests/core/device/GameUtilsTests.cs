/*
 * Covers the small helpers of GameUtils: size formatting, the language switch, the low memory
 * callback and identifiers. Each test runs against its own headless host, which Dispose ends.
 * Tests that depend on the thread's culture set it themselves and put it back, since a changed
 * culture would otherwise leak into whatever runs next on that thread.
 */
using System.Globalization;
using Framework.Tests.support;

namespace Framework.Tests.core.device;

[Collection(EngineCollection.Name)]
public sealed class GameUtilsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(-5L, "-5 B")]
    [InlineData(1023L, "1023 B")]
    [InlineData(1024L, "1 KB")]
    [InlineData(1048575L, "1023 KB")]
    [InlineData(1048576L, "1.00 MB")]
    [InlineData(1572864L, "1.50 MB")]
    [InlineData(1073741824L, "1.00 GB")]
    public void ByteFormat_picks_the_unit_by_range(long bytes, string expected)
    {
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            // Kilobytes drop their fraction: 1048575 / 1024 is 1023.999 and must read 1023 KB.
            // From 1048576 bytes on, two decimals are kept, so 1572864 / 1048576 gives 1.50 MB. A
            // negative size stays in bytes.
            Assert.Equal(expected, GameUtils.ByteFormat(bytes));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    // A size is shown to the player, so its decimal separator is the player's.
    [Theory]
    [InlineData("de-DE", "1,50 MB")]
    [InlineData("en-US", "1.50 MB")]
    public void ByteFormat_writes_the_decimal_separator_of_the_current_culture(string culture, string expected)
    {
        using var scope = new CultureScope(culture);
        Assert.Equal(expected, GameUtils.ByteFormat(1572864L));
    }

    [Theory]
    [InlineData("2", true)]
    [InlineData("1", false)]
    public void A_stored_language_decides_the_chinese_version(string stored, bool expected)
    {
        // The value has to be stored before IsCNVersion is asked; \"2\" counts as the Chinese
        // version and \"1\" does not.
        GameLocalStorage.INSTANCE.SetValue("Language", stored);
        Assert.Equal(expected, GameUtils.IsCNVersion());
    }

    [Fact]
    public void The_low_memory_callback_receives_memory_figures_and_can_be_replaced()
    {
        var first = new List<(int, int)>();
        var second = new List<(int, int)>();
        GameUtils.RegisterLowMemory((a, b) => first.Add((a, b)));
        // This registration takes the place of the one above and does not join it, so one
        // notification leaves the first list empty and puts a single entry in the second.
        GameUtils.RegisterLowMemory((a, b) => second.Add((a, b)));

        Application.NotifyLowMemory();

        Assert.Empty(first);
        var (heap, unused) = Assert.Single(second);
        Assert.True(heap > 0);
        // Zero is allowed for the second figure, while the first must be positive.
        Assert.True(unused >= 0);
    }

    [Fact]
    public void Identifiers_are_32_lower_case_hex_digits() =>
        Assert.Matches("^[0-9a-f]{32}$", GameUtils.GenerateGUID());
}
