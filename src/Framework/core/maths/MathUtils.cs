/// <summary>Powers of two, integer base-2 logarithms (de Bruijn lookups) and leading-zero counts.</summary>
public static class MathUtils
{
    /// <summary>
    /// Multiplying by this constant and keeping the top five bits gives a different index for each
    /// of the 32 smeared values 1, 3, 7 and so on up to all ones, so one table read yields the
    /// logarithm.
    /// </summary>
    private const uint DeBruijn32 = 0x07C4ACDD;
    private const ulong DeBruijn64 = 0x07EDD5E59A4E28C2;

    private static readonly int[] Log2Table32 = BuildTable32();
    private static readonly int[] Log2Table64 = BuildTable64();

    /// <summary>Exactly one bit set, so the most negative value counts.</summary>
    public static bool IsPowerOfTwo(int x) => x != 0 && (x & (x - 1)) == 0;

    public static bool IsPowerOfTwo(long x) => x != 0 && (x & (x - 1)) == 0;

    public static int PowerOfTwo(int exponent)
    {
        // 30 is the limit because 1 << 31 would be negative in an int.
        if (exponent is < 0 or > 30)
            throw new ArgumentOutOfRangeException(nameof(exponent), exponent, "The exponent must be from 0 to 30.");
        return 1 << exponent;
    }

    public static long PowerOfTwo(long exponent)
    {
        if (exponent is < 0 or > 62)
            throw new ArgumentOutOfRangeException(nameof(exponent), exponent, "The exponent must be from 0 to 62.");
        return 1L << (int)exponent;
    }

    /// <summary>The smallest power of two at or above <paramref name="x"/>; 0 gives 0.</summary>
    public static int CeilingToPowerOfTwo(int x)
    {
        // The cast turns negative values into numbers above 2^30, so this one comparison rejects
        // both ends of the range.
        if ((uint)x > 1u << 30)
            throw new ArgumentOutOfRangeException(nameof(x), x, "The value must be from 0 to 2^30.");
        if (x == 0)
            return 0;
        // Subtracting 1 first keeps exact powers unchanged: 8 becomes 7, smears to 7 and returns
        // 8, while 9 becomes 8, smears to 15 and returns 16.
        return (int)Smear((uint)x - 1) + 1;
    }

    public static long CeilingToPowerOfTwo(long x)
    {
        if ((ulong)x > 1ul << 62)
            throw new ArgumentOutOfRangeException(nameof(x), x, "The value must be from 0 to 2^62.");
        if (x == 0)
            return 0;
        return (long)Smear((ulong)x - 1) + 1;
    }

    /// <summary>Floor of log2; 0 gives 0.</summary>
    public static int Log2(uint x) => Log2Table32[(int)((Smear(x) * DeBruijn32) >> 27)];

    /// <summary>Floor of log2; 0 gives 63.</summary>
    public static int Log2(ulong x)
    {
        var smeared = Smear(x);
        // Subtracting the shifted half leaves only the highest set bit, the form BuildTable64
        // hashes: 10 smears to 15, and 15 - 7 = 8, giving 3.
        return Log2Table64[(int)(((smeared - (smeared >> 1)) * DeBruijn64) >> 58)];
    }

    public static int Log2Ceiling(uint x)
    {
        var log = Log2(x);
        // An exact power keeps its floor and other values round up: 8 gives 3, 9 gives 4.
        return x == 1u << log ? log : log + 1;
    }

    public static int Log2Ceiling(ulong x)
    {
        var log = Log2(x);
        return x == 1ul << log ? log : log + 1;
    }

    /// <summary>
    /// Zero is answered apart because Log2 cannot tell it from a value with a real logarithm.
    /// </summary>
    public static int LeadingZeroCount(uint x) => x == 0 ? 32 : 31 - Log2(x);

    public static int LeadingZeroCount(ulong x) => x == 0 ? 64 : 63 - Log2(x);

    /// <summary>
    /// Copies the highest set bit into every lower position, doubling the run of ones at each step:
    /// 0x50 becomes 0x7F.
    /// </summary>
    private static uint Smear(uint x)
    {
        x |= x >> 1;
        x |= x >> 2;
        x |= x >> 4;
        x |= x >> 8;
        x |= x >> 16;
        return x;
    }

    private static ulong Smear(ulong x)
    {
        x |= x >> 1;
        x |= x >> 2;
        x |= x >> 4;
        x |= x >> 8;
        x |= x >> 16;
        x |= x >> 32;
        return x;
    }

    // The published tables are exactly the inverse of the multiplier's hash over each bit position.
    private static int[] BuildTable32()
    {
        var table = new int[32];
        for (var i = 0; i < 32; i++)
        {
            // Bit 31 is a special case because a uint shift by 32 is masked to a shift by 0, which
            // would give 0 instead of all ones.
            var smeared = i == 31 ? uint.MaxValue : (1u << (i + 1)) - 1;
            table[(smeared * DeBruijn32) >> 27] = i;
        }
        return table;
    }

    private static int[] BuildTable64()
    {
        var table = new int[64];
        // Hashes single bits, not smeared values as BuildTable32 does; each table must match the
        // form its Log2 looks up.
        for (var i = 0; i < 64; i++)
            table[(int)(((1ul << i) * DeBruijn64) >> 58)] = i;
        return table;
    }
}
