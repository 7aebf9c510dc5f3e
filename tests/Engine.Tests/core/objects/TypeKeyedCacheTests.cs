/*
 * Checks that a per-type cache runs its find function once for each type and returns that answer
 * afterwards, even under parallel asks, and that a find which throws leaves nothing stored.
 */
namespace GameEngine.Tests.core.objects;

public sealed class TypeKeyedCacheTests
{
    [Fact]
    public void Each_of_many_types_gets_its_own_answer_found_once_whatever_order_and_threads_ask()
    {
        // Far more types than the table of recent asks has places, so many of them share one.
        var types = typeof(Engine).Assembly.GetTypes();
        var finds = new Dictionary<Type, int>();
        var cache = new TypeKeyedCache<Type>(type =>
        {
            // Finds can run on several threads during the parallel pass, and Dictionary does not
            // support concurrent writes.
            lock (finds)
                finds[type] = finds.GetValueOrDefault(type) + 1;
            return type;
        });

        foreach (var order in new[] { types, types.Reverse().ToArray(), types.OrderBy(t => t.GetHashCode()).ToArray() })
        {
            foreach (var type in order)
                Assert.Same(type, cache.Get(type));
        }
        // Four asks per type from many threads, after the ordered passes; a repeated find would
        // push that type's count past 1.
        Parallel.For(0, types.Length * 4, i => Assert.Same(types[i % types.Length], cache.Get(types[i % types.Length])));

        Assert.True(types.Length > 256, $"only {types.Length} types asked");
        Assert.All(types, type => Assert.Equal(1, finds[type]));
    }

    [Fact]
    public void A_failed_find_caches_nothing_and_the_next_ask_finds_again()
    {
        var attempts = 0;
        // The first find throws and the second returns 2. A third find would return 3, so the
        // repeated 2 shows the answer was kept.
        var cache = new TypeKeyedCache<int>(_ => ++attempts == 1 ? throw new ArgumentException("not yet") : attempts);

        Assert.Throws<ArgumentException>(() => cache.Get(typeof(Transform)));

        Assert.Equal(2, cache.Get(typeof(Transform)));
        Assert.Equal(2, cache.Get(typeof(Transform)));
    }
}
