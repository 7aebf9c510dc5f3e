/*
 * Checks the helpers built on Xoshiro256PlusRandom: chance hits, random strings, distinct numbers,
 * weighted picks and shuffles. Results are sorted before comparing where the order is random, and
 * the edge cases show which requests are cut short, which give an empty result and which raise.
 */
namespace Framework.Tests.core.random;

public sealed class RandomExtensionsTests
{
    /// <summary>
    /// Made anew for each test with a fixed seed, so a test sees the same draws in every run.
    /// </summary>
    private readonly Xoshiro256PlusRandom _rnd = new(77);

    [Theory]
    [InlineData(0, 100, false)]
    [InlineData(-5, 100, false)]
    [InlineData(100, 100, true)]
    [InlineData(150, 100, true)]
    [InlineData(5, -1, false)]
    public void RandomHit_edges_are_certain(int percent, int max, bool expected)
    {
        // The last case shows that a negative maximum never hits, although 5 is above -1.
        for (var i = 0; i < 50; i++)
            Assert.Equal(expected, _rnd.RandomHit(percent, max));
    }

    [Fact]
    public void RandomHit_hits_about_percent_in_max()
    {
        var hits = 0;
        for (var i = 0; i < 20_000; i++)
        {
            if (_rnd.RandomHit(1, 100))
                hits++;
        }
        // 200 hits are expected, with a standard deviation of about 14, so the band is wide enough
        // for any sound sequence.
        Assert.InRange(hits, 120, 290);
    }

    [Fact]
    public void RandomString_draws_from_the_pool_with_or_without_repeats()
    {
        const string pool = "abc";
        // Without repeats the pool limits the length: ten characters asked from three give three.
        var distinct = _rnd.RandomString(10, pool);
        Assert.Equal("abc", string.Concat(distinct.Order()));
        Assert.Equal(10, _rnd.RandomString(10, pool, canRepeat: true).Length);
        Assert.Equal("abc", pool);
        Assert.Matches("^[0-9a-zA-Z]{32}$", _rnd.RandomString(32));
        Assert.Equal("", _rnd.RandomString(0));
        Assert.Throws<ArgumentException>(() => _rnd.RandomString(1, ""));
    }

    [Fact]
    public void RandomNumbers_gives_distinct_values_in_range()
    {
        var three = _rnd.RandomNumbers(5, 10, 3);
        Assert.Equal(3, three.Distinct().Count());
        Assert.All(three, v => Assert.InRange(v, 5, 9));
        // Nine values asked from a range of five give all five, while a reversed range gives none.
        Assert.Equal([5, 6, 7, 8, 9], _rnd.RandomNumbers(5, 10, 9).Order());
        Assert.Empty(_rnd.RandomNumbers(10, 5, 3));
        Assert.Equal(4, _rnd.RandomNumbers(4, 4).Count);
    }

    [Fact]
    public void RandomIndexes_never_picks_zero_weights()
    {
        for (var i = 0; i < 100; i++)
            Assert.Equal([1], _rnd.RandomIndexes([0, 5, 0], 1));
        Assert.Equal([0, 2], _rnd.RandomIndexes([3, 0, 3], 2).Order());
        // More picks than entries give an empty list. Enough entries but too few non-zero weights
        // raise instead, as on the next line.
        Assert.Empty(_rnd.RandomIndexes([1, 1], 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => _rnd.RandomIndexes([0, 2, 0], 2));
    }

    [Fact]
    public void RandomList_shuffles_a_copy_and_reverses_two_elements()
    {
        var source = new List<int> { 1, 2 };
        Assert.Equal([2, 1], _rnd.RandomList(source));
        Assert.Equal([1, 2], source);
        var many = Enumerable.Range(0, 20).ToList();
        // Equal after sorting means that no element was lost or doubled.
        Assert.Equal(many, _rnd.RandomList(many).Order());
        Assert.Equal([9], _rnd.RandomList([9]));
    }

    [Fact]
    public void Each_thread_has_its_own_generator()
    {
        var mine = RandomExtensions.INSTANCE;
        Xoshiro256PlusRandom? theirs = null;
        var thread = new Thread(() => theirs = RandomExtensions.INSTANCE);
        thread.Start();
        // Join makes sure the other thread has stored its generator before it is read.
        thread.Join();

        Assert.Same(mine, RandomExtensions.INSTANCE);
        Assert.NotSame(mine, theirs);
        Assert.NotEqual(mine.NextULong(), theirs!.NextULong());
    }
}
