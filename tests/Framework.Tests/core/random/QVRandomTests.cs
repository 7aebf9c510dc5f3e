/*
 * Checks the seeded integer generator QVRandom: its exact sequence, its bounds, the syncing of two
 * generators and draws without repeats. Several tests use two generators with the same seed, since
 * equal state must give equal draws. The draw count is part of the state, and Sync and Compare
 * rely on it.
 */
namespace Framework.Tests.core.random;

public sealed class QVRandomTests
{
    // Computed independently (Python, 32-bit wrapping); the 18th draw is where the textbook
    // generator with modulus 2^31 − 1 would give 2147483647 − 2243618 instead.
    private static readonly int[] Seed6365 =
    [
        106976555, 511147346, 918856222, 661617577, 136292473, 1450026009, 942707107, 2091483430,
        1549673914, 687801782, 2127561920, 182983243, 202782597, 110559990, 608397275, 1163357558,
        1859355018, 2243618, 946251534, 1533125903, 1738255015, 484503317, 1936743042, 1430669315, 2032265393,
    ];

    [Theory]
    [InlineData(0)]
    [InlineData(6365)]
    public void Seeded_draws_match_the_reference(int seed)
    {
        // Both seeds expect the same table, so a seed of 0 is replaced by 6365.
        Assert.Equal(Seed6365, QVRandom.Create(seed).MultiNextInt(Seed6365.Length));
    }

    [Fact]
    public void Plain_constructed_generator_starts_with_the_seed_itself()
    {
        var random = new QVRandom();
        // The constructor leaves the seed as the first draw, while Create has already stepped past
        // it; from the second draw on the two sequences agree.
        Assert.Equal(6365, random.NextInt());
        Assert.Equal(Seed6365[..5], random.MultiNextInt(5));
    }

    [Fact]
    public void Bounded_draws_stay_below_the_larger_bound_in_either_order()
    {
        var a = QVRandom.Create(42);
        var b = QVRandom.Create(42);
        for (var i = 0; i < 500; i++)
        {
            var value = a.NextInt(1, 6);
            Assert.InRange(value, 1, 5);
            Assert.Equal(value, b.NextInt(6, 1));
        }
        var count = a.GetCount();
        // Equal bounds return that value without drawing, so the count stays put. The pair 0, 0 is
        // the exception below: it means no bounds and gives a plain draw.
        Assert.Equal(5, a.NextInt(5, 5));
        Assert.Equal(5f, a.NextFloat(5f, 5f));
        Assert.Equal(count, a.GetCount());
        Assert.Equal(QVRandom.Create(7).NextInt(), QVRandom.Create(7).NextInt(0, 0));
    }

    [Fact]
    public void NextFloat_stays_within_its_bounds()
    {
        var random = QVRandom.Create(3);
        for (var i = 0; i < 500; i++)
            Assert.InRange(random.NextFloat(2f, -1f), -1f, 2f);
    }

    [Fact]
    public void Sync_adopts_state_and_Compare_measures_draw_distance()
    {
        var leader = QVRandom.Create(99);
        leader.MultiNextInt(30);
        var follower = QVRandom.Create(99);
        follower.MultiNextInt(4);

        // 30 draws against 4 from the same seed leave a distance of 26.
        Assert.Equal(26, follower.Compare(leader));
        follower.Sync(leader.GetPoolNum(), leader.GetCount());
        Assert.Equal(0, follower.Compare(leader));
        Assert.Equal(leader.MultiNextInt(10), follower.MultiNextInt(10));

        var other = QVRandom.Create(100);
        other.Sync(leader.GetPoolNum(), leader.GetCount());
        // The seeds differ, so there is no distance to give, even with state and count taken over.
        Assert.Equal(-1, other.Compare(leader));
    }

    [Fact]
    public void Unique_draws_cover_the_range_then_raise_until_cleared()
    {
        var random = QVRandom.Create(5);
        var values = random.MultiNextUniqueInt(3, 5, 10, 15);
        Assert.Equal([10, 11, 12, 13, 14], values.Order());

        // The first argument picks a record of used values. Record 3 has used up 10 to 14, so
        // another draw raises, while record 4 still has them all.
        Assert.Throws<InvalidOperationException>(() => random.NextUniqueInt(3, 10, 15));
        Assert.InRange(random.NextUniqueInt(4, 10, 15), 10, 14);

        random.ClearUniqueRecord(3);
        Assert.InRange(random.NextUniqueInt(3, 10, 15), 10, 14);
        random.MultiNextUniqueInt(4, 4, 10, 15);
        random.ClearUniqueRecord();
        // Equal bounds allow one value, which is recorded like any other, so the second request
        // raises.
        Assert.Equal(7, random.NextUniqueInt(4, 7, 7));
        Assert.Throws<InvalidOperationException>(() => random.NextUniqueInt(4, 7, 7));
    }
}
