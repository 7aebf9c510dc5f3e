/*
 * Checks the integer helpers of MathUtils: logarithms and zero counts against BitOperations,
 * rounding up to powers of two, and the range checks. Most helpers have a 32-bit and a 64-bit
 * overload, and the tests call both with the same values where they can.
 */
using System.Numerics;

namespace Framework.Tests.core.maths;

public sealed class MathUtilsTests
{
    [Fact]
    public void Logarithms_agree_with_the_runtime_bit_operations()
    {
        var random = new Xoshiro256PlusRandom(3);
        for (var i = 0; i < 2000; i++)
        {
            // The random shift spreads the highest set bit over all 64 positions, so small numbers
            // are met as often as large ones. The fixed seed repeats the same values in each run.
            var wide = random.NextULong() >> random.Next(64);
            var narrow = (uint)wide;
            if (narrow != 0)
            {
                Assert.Equal(BitOperations.Log2(narrow), MathUtils.Log2(narrow));
                Assert.Equal(BitOperations.LeadingZeroCount(narrow), MathUtils.LeadingZeroCount(narrow));
            }
            if (wide != 0)
            {
                Assert.Equal(BitOperations.Log2(wide), MathUtils.Log2(wide));
                Assert.Equal(BitOperations.LeadingZeroCount(wide), MathUtils.LeadingZeroCount(wide));
            }
        }
        // Zero has no logarithm, and the overloads answer differently: 0 for 32 bits and 63 for 64
        // bits. BitOperations.Log2 gives 0 for both, so zero is left out of the loop above.
        Assert.Equal(0, MathUtils.Log2(0u));
        Assert.Equal(63, MathUtils.Log2(0ul));
        Assert.Equal(32, MathUtils.LeadingZeroCount(0u));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(5, 8)]
    [InlineData(1 << 30, 1 << 30)]
    public void CeilingToPowerOfTwo_rounds_up(int x, int expected)
    {
        Assert.Equal(expected, MathUtils.CeilingToPowerOfTwo(x));
        Assert.Equal(expected, MathUtils.CeilingToPowerOfTwo((long)x));
    }

    [Fact]
    public void Out_of_range_arguments_name_their_parameter()
    {
        // The largest powers of two that fit are 1 << 30 in an int and 1L << 62 in a long;
        // rounding up anything above them would overflow, so it raises.
        Assert.Equal("x", Assert.Throws<ArgumentOutOfRangeException>(() => MathUtils.CeilingToPowerOfTwo((1 << 30) + 1)).ParamName);
        Assert.Equal("x", Assert.Throws<ArgumentOutOfRangeException>(() => MathUtils.CeilingToPowerOfTwo(-1)).ParamName);
        Assert.Equal("x", Assert.Throws<ArgumentOutOfRangeException>(() => MathUtils.CeilingToPowerOfTwo((1L << 62) + 1)).ParamName);
        Assert.Equal("exponent", Assert.Throws<ArgumentOutOfRangeException>(() => MathUtils.PowerOfTwo(31)).ParamName);
        Assert.Equal("exponent", Assert.Throws<ArgumentOutOfRangeException>(() => MathUtils.PowerOfTwo(-1L)).ParamName);
        Assert.Equal(1L << 62, MathUtils.PowerOfTwo(62L));
    }

    [Theory]
    [InlineData(1u, 0)]
    [InlineData(5u, 3)]
    [InlineData(8u, 3)]
    [InlineData(9u, 4)]
    public void Log2Ceiling_rounds_up_except_at_powers(uint x, int expected)
    {
        // 5 lies between 4 and 8 and gives 3; 8 is exact and stays 3; 9 needs 4.
        Assert.Equal(expected, MathUtils.Log2Ceiling(x));
        Assert.Equal(expected, MathUtils.Log2Ceiling((ulong)x));
    }

    [Fact]
    public void IsPowerOfTwo_counts_single_bits_including_the_sign_bit()
    {
        // The minimum values have just the sign bit set, so they count although they are negative.
        // 12 has two bits set and zero has none.
        Assert.True(MathUtils.IsPowerOfTwo(int.MinValue));
        Assert.True(MathUtils.IsPowerOfTwo(long.MinValue));
        Assert.True(MathUtils.IsPowerOfTwo(64));
        Assert.False(MathUtils.IsPowerOfTwo(0));
        Assert.False(MathUtils.IsPowerOfTwo(12L));
    }
}
