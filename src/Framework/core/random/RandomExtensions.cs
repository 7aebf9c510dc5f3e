using System.Text;

/// <summary>
/// One <see cref="Xoshiro256PlusRandom"/> per thread, and draws over any generator: percentage hits,
/// random texts, distinct numbers, weighted picks and shuffled copies.
/// </summary>
public static class RandomExtensions
{
    private const string Alphabet = "0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ";

    private static int _seed = Environment.TickCount;

    [ThreadStatic]
    private static Xoshiro256PlusRandom? _random;

    // Only the resetting thread's generator can be dropped; the seed counter keeps counting so seeds stay distinct.
    static RandomExtensions() => Engine.AddResetHandler(() => _random = null);

    /// <summary>The calling thread's generator, seeded distinctly from every other thread's.</summary>
    public static Xoshiro256PlusRandom INSTANCE =>
        _random ??= new Xoshiro256PlusRandom(unchecked((ulong)(long)Interlocked.Increment(ref _seed)));

    /// <summary>True with a chance of <paramref name="percent"/> in <paramref name="max"/>.</summary>
    public static bool RandomHit(this Random rnd, int percent, int max)
    {
        if (percent <= 0 || max < 0)
            return false;
        if (percent >= max)
            return true;
        return rnd.Next(max) >= max - percent;
    }

    public static string RandomString(this Random rnd, int size)
    {
        if (size < 1)
            return "";
        return string.Create(size, rnd, static (chars, random) =>
        {
            for (var i = 0; i < chars.Length; i++)
                chars[i] = Alphabet[random.Next(Alphabet.Length)];
        });
    }

    /// <summary>Up to <paramref name="size"/> characters of <paramref name="seedString"/>; without repeats it ends when the pool runs out.</summary>
    public static string RandomString(this Random rnd, int size, string seedString, bool canRepeat = false)
    {
        ArgumentNullException.ThrowIfNull(seedString);
        if (size > 0 && seedString.Length == 0)
            throw new ArgumentException("The character pool is empty.", nameof(seedString));
        var pool = canRepeat ? null : new StringBuilder(seedString);
        var text = new StringBuilder(Math.Max(size, 0));
        for (var i = 0; i < size; i++)
        {
            if (pool is null)
                text.Append(seedString[rnd.Next(seedString.Length)]);
            else
            {
                if (pool.Length == 0)
                    break;
                var k = rnd.Next(pool.Length);
                text.Append(pool[k]);
                pool.Remove(k, 1);
            }
        }
        return text.ToString();
    }

    public static List<int> RandomNumbers(this Random rnd, int max, int count) => RandomNumbers(rnd, 0, max, count);

    /// <summary>Up to <paramref name="count"/> distinct integers from [min, max), in draw order.</summary>
    public static List<int> RandomNumbers(this Random rnd, int min, int max, int count)
    {
        var numbers = new List<int>();
        if (max < min || count < 0)
            return numbers;
        var n = max - min;
        var pool = new int[n];
        for (var i = 0; i < n; i++)
            pool[i] = min + i;
        var picks = Math.Min(n, count);
        for (var i = 0; i < picks; i++)
        {
            var k = rnd.Next(n - i);
            numbers.Add(pool[k]);
            pool[k] = pool[n - i - 1];
        }
        return numbers;
    }

    /// <summary>
    /// <paramref name="count"/> indexes drawn with chance proportional to their weight; zero weights are
    /// never picked. Draws come from the calling thread's <see cref="INSTANCE"/>.
    /// </summary>
    public static List<int> RandomIndexes(this Random rnd, IReadOnlyList<int> weights, int count, bool canRepeat = false)
    {
        ArgumentNullException.ThrowIfNull(weights);
        var indexes = new List<int>();
        if (count < 0 || (!canRepeat && weights.Count < count))
            return indexes;
        var working = new int[weights.Count];
        for (var i = 0; i < working.Length; i++)
            working[i] = weights[i];
        for (var pick = 0; pick < count; pick++)
        {
            var total = 0;
            foreach (var weight in working)
                total += weight;
            var r = INSTANCE.Next(total);
            var sum = 0;
            for (var i = 0; i < working.Length; i++)
            {
                sum += working[i];
                if (sum < r + 1)
                    continue;
                indexes.Add(i);
                if (!canRepeat)
                    working[i] = 0;
                break;
            }
        }
        return indexes;
    }

    /// <summary>
    /// A shuffled copy. Each position swaps with one drawn from all but the last position (a two-element
    /// list therefore always comes back reversed); draws come from <see cref="INSTANCE"/>.
    /// </summary>
    public static List<T> RandomList<T>(this Random rnd, IReadOnlyList<T> sourceList)
    {
        ArgumentNullException.ThrowIfNull(sourceList);
        var list = new List<T>(sourceList);
        if (list.Count == 1)
            return list;
        for (var i = 0; i < list.Count; i++)
        {
            var j = INSTANCE.Next(0, list.Count - 1);
            if (i != j)
                (list[i], list[j]) = (list[j], list[i]);
        }
        return list;
    }
}
