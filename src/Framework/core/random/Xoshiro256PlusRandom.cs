using System.Buffers.Binary;
using System.Numerics;

/// <summary>
/// The published xoshiro256+ generator seeded through SplitMix64, as a drop-in <see cref="Random"/>.
/// Bounded draws use the top bits with rejection, never division. Not synchronised.
/// </summary>
public sealed class Xoshiro256PlusRandom : Random
{
    public const double INCR_DOUBLE = 1.0 / (1ul << 53);
    public const double INCR_FLOAT = 1.0 / (1 << 24);

    private const ulong Golden = 0x9E3779B97F4A7C15;

    private ulong _s0;
    private ulong _s1;
    private ulong _s2;
    private ulong _s3;

    /// <summary>Seeded from the current UTC time.</summary>
    public Xoshiro256PlusRandom()
        : this(NextSeed(unchecked((ulong)SystemClock.Current.UtcNow.Ticks + Golden)))
    {
    }

    public Xoshiro256PlusRandom(ulong seed)
    {
        Reinitialise(seed);
    }

    public void Reinitialise(ulong seed)
    {
        unchecked
        {
            _s0 = NextSeed(seed + Golden);
            _s1 = NextSeed(seed + 2 * Golden);
            _s2 = NextSeed(seed + 3 * Golden);
            _s3 = NextSeed(seed + 4 * Golden);
        }
    }

    /// <summary>An int in [0, 2147483647).</summary>
    public override int Next()
    {
        while (true)
        {
            var value = (int)(Step() & 0x7FFFFFFF);
            if (value != int.MaxValue)
                return value;
        }
    }

    public override int Next(int minValue, int maxValue)
    {
        if (minValue >= maxValue)
            throw new ArgumentOutOfRangeException(nameof(maxValue), maxValue, "maxValue must be > minValue");
        var range = (long)maxValue - minValue;
        if (range < 1L << 31)
            return minValue + Next((int)range);
        var bits = MathUtils.Log2Ceiling((ulong)range);
        long drawn;
        do
            drawn = (long)(Step() >> (64 - bits));
        while (drawn >= range);
        return (int)(minValue + drawn);
    }

    public override int Next(int maxValue)
    {
        if (maxValue <= 0)
            throw new ArgumentOutOfRangeException(nameof(maxValue), maxValue, "maxValue must be > 0");
        if (maxValue == 1)
            return 0;
        var bits = MathUtils.Log2Ceiling((uint)maxValue);
        int drawn;
        do
            drawn = (int)(Step() >> (64 - bits));
        while (drawn >= maxValue);
        return drawn;
    }

    /// <summary>A multiple of 2^-53 in [0, 1).</summary>
    public override double NextDouble() => (Step() >> 11) * INCR_DOUBLE;

    public override void NextBytes(byte[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        NextBytes(buffer.AsSpan());
    }

    /// <summary>Whole 8-byte groups take one output each, least significant byte first; the rest one more.</summary>
    public override void NextBytes(Span<byte> buffer)
    {
        var i = 0;
        for (; i + 8 <= buffer.Length; i += 8)
            BinaryPrimitives.WriteUInt64LittleEndian(buffer[i..], Step());
        if (i == buffer.Length)
            return;
        var last = Step();
        for (; i < buffer.Length; i++, last >>= 8)
            buffer[i] = (byte)last;
    }

    /// <summary>A double in [0, 1) that keeps the format's full precision near 0.</summary>
    public double NextDoubleHighRes()
    {
        var exponent = -64;
        var value = Step();
        while (value == 0)
        {
            exponent -= 64;
            if (exponent < -1074)
                return 0.0;
            value = Step();
        }
        var zeros = BitOperations.LeadingZeroCount(value);
        if (zeros > 0)
        {
            value = value << zeros | Step() >> (64 - zeros);
            exponent -= zeros;
        }
        var result = Math.ScaleB(value | 1, exponent);
        // Converting 64 bits to a double can round up to 2^64, which would make the result 1.
        return result < 1.0 ? result : Math.BitDecrement(1.0);
    }

    /// <summary>k × 2^-52 for k from 0 to 2^52 − 1.</summary>
    public double NextDoubleNonZero() => ((Step() >> 11) & ~1ul) * INCR_DOUBLE;

    /// <summary>A multiple of 2^-24 in [0, 1).</summary>
    public float NextFloat() => (float)((Step() >> 40) * INCR_FLOAT);

    public uint NextUInt() => (uint)Step();

    /// <summary>An int from 0 to 2147483647.</summary>
    public int NextInt() => (int)(Step() >> 33);

    public ulong NextULong() => Step();

    public bool NextBool() => (Step() & 0x8000000000000000) == 0;

    public byte NextByte() => (byte)(Step() >> 56);

    private ulong Step()
    {
        unchecked
        {
            var result = _s0 + _s3;
            var t = _s1 << 17;
            _s2 ^= _s0;
            _s3 ^= _s1;
            _s1 ^= _s2;
            _s0 ^= _s3;
            _s2 ^= t;
            _s3 = BitOperations.RotateLeft(_s3, 45);
            return result;
        }
    }

    /// <summary>The SplitMix64 output function.</summary>
    private static ulong NextSeed(ulong z)
    {
        unchecked
        {
            z ^= z >> 30;
            z *= 0xBF58476D1CE4E5B9;
            z ^= z >> 27;
            z *= 0x94D049BB133111EB;
            z ^= z >> 31;
            return z;
        }
    }
}
