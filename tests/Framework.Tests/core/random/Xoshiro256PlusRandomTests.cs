/*
 * Checks the Xoshiro256PlusRandom generator from its raw 64-bit outputs up to the values derived
 * from them. Most tests start from seed 0, whose first outputs are known from the first test, and
 * work out by hand what each method should make of them. Others check how many outputs a call uses
 * up, since that decides what all later draws return.
 */
namespace Framework.Tests.core.random;

public sealed class Xoshiro256PlusRandomTests
{
    [Theory]
    [InlineData(0ul, 0xdaac60e1ed6a4f9bul, 0x3156a1da0dc08435ul, 0xf9ba3e3285d046abul, 0x4fd194611dba7b01ul)]
    [InlineData(12345ul, 0x4f2790d70610546aul, 0xd2ae33f21d5120ecul, 0xa28f6ee203d01e40ul, 0x213ef47a5a3a7584ul)]
    public void Outputs_match_the_published_algorithm(ulong seed, ulong a, ulong b, ulong c, ulong d)
    {
        var random = new Xoshiro256PlusRandom(seed);
        Assert.Equal([a, b, c, d], new[] { random.NextULong(), random.NextULong(), random.NextULong(), random.NextULong() });
    }

    [Fact]
    public void Derived_values_take_the_documented_bits()
    {
        // The first output for seed 0. Each line below builds a new generator, so each derived
        // value is made from this same number.
        const ulong u = 0xdaac60e1ed6a4f9bul;
        Assert.Equal((int)(u >> 33), new Xoshiro256PlusRandom(0).NextInt());
        Assert.Equal(unchecked((uint)u), new Xoshiro256PlusRandom(0).NextUInt());
        Assert.Equal((byte)(u >> 56), new Xoshiro256PlusRandom(0).NextByte());
        Assert.False(new Xoshiro256PlusRandom(0).NextBool());
        // The top 53 bits over 2^53 give a double from 0 up to but not including 1; the float
        // below does the same with 24 bits.
        Assert.Equal((u >> 11) / 9007199254740992.0, new Xoshiro256PlusRandom(0).NextDouble());
        Assert.Equal((float)((u >> 40) / 16777216.0), new Xoshiro256PlusRandom(0).NextFloat());
        // Next keeps the low 31 bits, whereas NextInt takes the top 31, so the two differ for the
        // same output.
        Assert.Equal(unchecked((int)(u & 0x7FFFFFFF)), new Xoshiro256PlusRandom(0).Next());
    }

    [Fact]
    public void Trivial_ranges_do_not_advance_the_state()
    {
        var random = new Xoshiro256PlusRandom(0);
        // A range with one possible value needs no draw, so the first output is still to come
        // afterwards.
        Assert.Equal(0, random.Next(1));
        Assert.Equal(7, random.Next(7, 8));
        Assert.Equal(0xdaac60e1ed6a4f9bul, random.NextULong());
    }

    [Fact]
    public void NextBytes_fills_from_whole_outputs_least_significant_first()
    {
        var buffer = new byte[13];
        var random = new Xoshiro256PlusRandom(0);
        random.NextBytes(buffer);

        Assert.Equal(BitConverter.GetBytes(0xdaac60e1ed6a4f9bul), buffer[..8]);
        Assert.Equal(BitConverter.GetBytes(0x3156a1da0dc08435ul)[..5], buffer[8..]);
        // 13 bytes take 8 from the first output and 5 from the second. The 3 left over are
        // dropped, so the next draw is the third output.
        Assert.Equal(0xf9ba3e3285d046abul, random.NextULong());
    }

    [Fact]
    public void Bounded_draws_cover_their_range_and_only_it()
    {
        var random = new Xoshiro256PlusRandom(9);
        var seen = new bool[6];
        for (var i = 0; i < 2000; i++)
        {
            seen[random.Next(6)] = true;
            Assert.InRange(random.Next(-3, 3), -3, 2);
            // This range is wider than int.MaxValue, so its width cannot be worked out in a plain
            // int.
            Assert.InRange(random.Next(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
            // InRange includes both ends; the largest double below 1 states that 1 itself must not
            // occur.
            Assert.InRange(random.NextDoubleHighRes(), 0.0, Math.BitDecrement(1.0));
        }
        Assert.All(seen, Assert.True);
    }

    [Fact]
    public void Bad_bounds_raise_with_the_documented_messages()
    {
        var random = new Xoshiro256PlusRandom(1);
        var zero = Assert.Throws<ArgumentOutOfRangeException>(() => random.Next(0));
        Assert.Equal("maxValue", zero.ParamName);
        // Only the start is compared, because the framework adds the parameter name to the
        // message.
        Assert.StartsWith("maxValue must be > 0", zero.Message);
        var order = Assert.Throws<ArgumentOutOfRangeException>(() => random.Next(5, 5));
        Assert.StartsWith("maxValue must be > minValue", order.Message);
    }
}
