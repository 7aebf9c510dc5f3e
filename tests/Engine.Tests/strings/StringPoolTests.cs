/*
 * Checks that the string pool hands out one shared instance per content, whether it arrives as a
 * string, a span or a format result. Known content must cost no allocation, new content must cost
 * some, and starting a new host must leave the pool empty.
 */
using GameEngine.Tests.support;

namespace GameEngine.Tests.strings;

[Collection(EngineCollection.Name)]
public sealed class StringPoolTests
{
    [Fact]
    public void Equal_content_answers_the_first_instance()
    {
        using var host = new HeadlessHost();
        // Built at run time to get an instance of its own, so sameness later cannot come from a
        // shared literal.
        var first = new string("ReportCache_7".AsSpan());
        Assert.Same(first, StringPool.Intern(first));
        // The slice skips the x and takes 13 characters, exactly ReportCache_7.
        Assert.Same(first, StringPool.Intern("xReportCache_7y".AsSpan(1, 13)));
        Assert.Same(first, StringPool.Intern(new string("ReportCache_7".AsSpan())));
        Assert.Same(first, StringFormatter.FormatInterned("ReportCache_{0}", 7));
        Assert.NotSame(first, StringPool.Intern("ReportCache_8"));
        Assert.Same(string.Empty, StringPool.Intern(ReadOnlySpan<char>.Empty));
    }

    [Fact]
    public void Interning_known_content_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var key = new[] { 'k', 'e', 'y' };
        Assert.Equal(0, SteadyAllocation.LeastPerWindow(_ =>
        {
            StringPool.Intern(key);
            StringFormatter.FormatInterned("Ping_{0}_{1}", 80, 3);
        }));
    }

    [Fact]
    public void Interning_new_content_each_time_allocates_in_every_window()
    {
        using var host = new HeadlessHost();
        // The changing index makes new content on each call, which shows that the measurement does
        // notice allocations.
        Assert.True(SteadyAllocation.LeastPerWindow(i => StringFormatter.FormatInterned("Ping_{0}", i)) > 0);
    }

    [Fact]
    public void An_engine_reset_empties_the_pool()
    {
        string first;
        using (new HeadlessHost())
            first = StringPool.Intern("name".AsSpan());
        using var host = new HeadlessHost();
        // Read before the next Intern call, which adds an entry itself.
        Assert.Equal(0, StringPool.Count);
        Assert.NotSame(first, StringPool.Intern("name".AsSpan()));
    }
}
