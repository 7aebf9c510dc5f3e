/*
 * Pins the text, conversion and reflection helpers, including what they return for bad input. The
 * private enum, methods and generic types serve as arguments, and the reflection tests look the
 * methods up by name. The host gives the log capture an engine to work with.
 */
using System.Reflection;
using Framework.Tests.support;

namespace Framework.Tests.core.text;

[Collection(EngineCollection.Name)]
public sealed class TextHelpersTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private enum Level : long
    {
        High = 7,
    }

    /// <summary>
    /// A placeholder without an argument is filled with 0 and does not fail: "{0}-{1}" with only 7
    /// gives "7-0".
    /// </summary>
    [Fact]
    public void Format_fills_up_to_four_arguments()
    {
        Assert.Equal("a=1 b=x c=2.5 d=True", StringExtension.Format("a={0} b={1} c={2} d={3}", 1, "x", 2.5, true));
        Assert.Equal("7-0", StringExtension.Format("{0}-{1}", 7));
        Assert.Equal("05", StringExtension.Format("{0:D2}", 5));
    }

    /// <summary>
    /// Both a broken format and a 5000-character argument give back the format string unchanged,
    /// with one warning per call.
    /// </summary>
    [Fact]
    public void Format_errors_log_a_warning_and_return_the_format()
    {
        using var log = new LogCapture();
        Assert.Equal("{0", StringExtension.Format("{0", 1));
        Assert.Equal("{0}", StringExtension.Format("{0}", new string('x', 5000)));
        Assert.Equal(2, log.Entries.Count(e => e.Type == LogType.Warning && e.Message.StartsWith("StringExtension Message[", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Text that is not a whole number gives 0; "1.5" is not cut down to 1.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData("1.5", 0)]
    [InlineData("abc", 0)]
    [InlineData("-3", -3)]
    public void ToInt_parses_decimal_text(string input, int expected)
    {
        Assert.Equal(expected, input.ToInt());
    }

    /// <summary>
    /// The two conversions differ for an enum, even one based on long: ToInt gives its value 7,
    /// while ToLong gives 0. A null object throws in ToInt but becomes an empty string in
    /// ToNotNullString.
    /// </summary>
    [Fact]
    public void Conversions_treat_enums_nulls_and_braces()
    {
        Assert.Equal(7, Level.High.ToInt());
        Assert.Equal(0, Level.High.ToLong());
        Assert.Equal(123456789012L, "123456789012".ToLong());
        Assert.Throws<ArgumentNullException>(() => ((object)null!).ToInt());
        Assert.Equal("", ((object?)null).ToNotNullString());
        Assert.Equal("{{a}}", "{a}".ToFormatSafeString());
    }

    /// <summary>
    /// The delay leaves the task unfinished when InvokeAsync gets it, so the result has to be
    /// awaited. ConfigureAwait(false) keeps the continuation off the test thread, which is blocked
    /// in GetResult.
    /// </summary>
    private static async Task<int> Doubled(int x)
    {
        await Task.Delay(1).ConfigureAwait(false);
        return x * 2;
    }

    private static int NotATask() => 1;

    private static Task Throws() => throw new InvalidOperationException("boom");

    [Fact]
    public void InvokeAsync_awaits_and_reads_the_result()
    {
        var flags = BindingFlags.NonPublic | BindingFlags.Static;
        var task = typeof(TextHelpersTests).GetMethod(nameof(Doubled), flags)!.InvokeAsync(null, [21]);
        Assert.Equal(42, task.GetAwaiter().GetResult());

        Assert.ThrowsAsync<InvalidOperationException>(() => typeof(TextHelpersTests).GetMethod(nameof(NotATask), flags)!.InvokeAsync(null, null)).GetAwaiter().GetResult();
        // Throws fails before it returns a task, yet the failure arrives through the task from
        // InvokeAsync. It is the bare InvalidOperationException, not reflection's
        // TargetInvocationException, because ThrowsAsync accepts only the exact type.
        var failed = typeof(TextHelpersTests).GetMethod(nameof(Throws), flags)!.InvokeAsync(null, null);
        Assert.Equal("boom", Assert.ThrowsAsync<InvalidOperationException>(() => failed).GetAwaiter().GetResult().Message);
    }

    private class Base<T>;

    private sealed class Derived : Base<int>;

    /// <summary>
    /// A closed generic type counts as a match for its own definition, as List&lt;int&gt; does for
    /// List&lt;&gt;. The walk stops before object, so object does not match even itself.
    /// </summary>
    [Fact]
    public void IsSubclassOfRawGeneric_walks_the_base_types()
    {
        Assert.True(typeof(Derived).IsSubclassOfRawGeneric(typeof(Base<>)));
        Assert.True(typeof(List<int>).IsSubclassOfRawGeneric(typeof(List<>)));
        Assert.False(typeof(string).IsSubclassOfRawGeneric(typeof(Base<>)));
        Assert.False(typeof(object).IsSubclassOfRawGeneric(typeof(object)));
    }
}
