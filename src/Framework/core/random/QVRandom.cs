/// <summary>
/// A deterministic 31-bit generator whose whole state is two numbers, so two parties seeded alike draw
/// alike, one can adopt the other's state (<see cref="Sync"/>) and their distance can be measured
/// (<see cref="Compare"/>). It also draws values unique per caller-chosen tag. Not synchronised.
/// </summary>
public sealed class QVRandom
{
    public const int DEFAULT_RANDOM_SEED = 6365;
    public const int RANDOM_CONST = 16807;
    public const int RANDOM_Q = 127773;
    public const int RANDOM_R = 2836;

    // The largest draw is 16807 × (127773 − 1); bounded draws can reach no more values than this.
    private const long DrawCount = (long)RANDOM_CONST * (RANDOM_Q - 1);

    private int _seed = DEFAULT_RANDOM_SEED;
    private uint _poolNum;
    private uint _count;
    private readonly Dictionary<int, Dictionary<int, int>> _uniqueResultRecord = new();

    public static QVRandom Create(int seed = 0)
    {
        var random = new QVRandom();
        random.Initialize(seed);
        return random;
    }

    /// <summary>Reseeds (0 means 6365); the unique records are kept.</summary>
    public void Initialize(int seed = 0)
    {
        if (seed == 0)
            seed = DEFAULT_RANDOM_SEED;
        _seed = seed;
        _poolNum = unchecked((uint)seed);
        _count = 0;
    }

    /// <summary>One draw, from 1 to 16807 × 127772.</summary>
    public int NextInt()
    {
        unchecked
        {
            var q = _poolNum / RANDOM_Q;
            var r = _poolNum % RANDOM_Q;
            var next = (int)(r * RANDOM_CONST - q * RANDOM_R);
            if (next == 0)
                next = DEFAULT_RANDOM_SEED;
            // A negative value keeps its bit pattern as the state: this is where the sequence leaves the
            // textbook generator, and peers depend on it.
            _poolNum = (uint)next;
            _count++;
            return Math.Abs(next);
        }
    }

    /// <summary>A value from the smaller bound up to, not including, the larger; both 0 is a plain draw.</summary>
    public int NextInt(int min, int max)
    {
        if (min == 0 && max == 0)
            return NextInt();
        if (min == max)
            return min;
        var lo = Math.Min(min, max);
        var range = unchecked(Math.Max(min, max) - lo);
        return unchecked(lo + NextInt() % range);
    }

    public float NextFloat(float min, float max)
    {
        if (min == max)
            return min;
        var lo = Math.Min(min, max);
        var hi = Math.Max(min, max);
        return lo + (hi - lo) * (NextInt() * (1f / 2147483648f));
    }

    /// <summary>
    /// A value of <see cref="NextInt(int, int)"/> not yet returned for <paramref name="tag"/>.
    /// Raises when the tag has used up its range rather than drawing for ever.
    /// </summary>
    public int NextUniqueInt(int tag, int min = 0, int max = 0)
    {
        if (!_uniqueResultRecord.TryGetValue(tag, out var record))
        {
            record = new Dictionary<int, int>();
            _uniqueResultRecord[tag] = record;
        }
        if (record.Count >= RangeSize(min, max))
            throw new InvalidOperationException($"Tag {tag} has used up every value from {min} to {max}; clear its record first.");
        int value;
        do
            value = NextInt(min, max);
        while (record.ContainsKey(value));
        record[value] = 1;
        return value;
    }

    public int[] MultiNextInt(int count = 10)
    {
        var values = new int[count];
        for (var i = 0; i < count; i++)
            values[i] = NextInt();
        return values;
    }

    public int[] MultiNextUniqueInt(int tag, int count = 10, int min = 0, int max = 0)
    {
        var values = new int[count];
        for (var i = 0; i < count; i++)
            values[i] = NextUniqueInt(tag, min, max);
        return values;
    }

    /// <summary>-1 forgets every tag; another tag empties that tag's record.</summary>
    public void ClearUniqueRecord(int tag = -1)
    {
        if (tag == -1)
            _uniqueResultRecord.Clear();
        else if (_uniqueResultRecord.TryGetValue(tag, out var record))
            record.Clear();
    }

    public uint GetPoolNum() => _poolNum;

    public uint GetCount() => _count;

    /// <summary>Adopts another generator's state and draw count; the seed stays.</summary>
    public void Sync(uint poolNum, uint count)
    {
        _poolNum = poolNum;
        _count = count;
    }

    /// <summary>-1 when the seeds differ, else how many draws apart the two are.</summary>
    public int Compare(QVRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        if (_seed != random._seed)
            return -1;
        return (int)Math.Min(Math.Abs((long)_count - random._count), int.MaxValue);
    }

    private static long RangeSize(int min, int max)
    {
        if (min == 0 && max == 0)
            return DrawCount;
        if (min == max)
            return 1;
        return Math.Min((long)Math.Max(min, max) - Math.Min(min, max), DrawCount);
    }
}
