/*
 * Checks the eviction order, removal notices and idle cleaning of LRUCache. Each test gets its
 * cache from Cache, whose listener records every removed value with its attempt number in
 * _removed, and then compares that list with the expected order. Time comes from the host's clock,
 * which moves only when a test advances it.
 */
using Framework.Tests.support;

namespace Framework.Tests.core.collections;

[Collection(EngineCollection.Name)]
public sealed class LRUCacheTests : IDisposable
{
    private readonly HeadlessHost _host = new(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc));
    private readonly List<(string Value, int Attempt)> _removed = new();

    public void Dispose() => _host.Dispose();

    private LRUCache<string, string> Cache(int capacity)
    {
        var cache = new LRUCache<string, string>(capacity);
        // This recorder subscribes first, so it notes a removal before a listener added later can
        // put the entry back.
        cache.onElementRemove += (value, attempt) => _removed.Add((value, attempt));
        return cache;
    }

    [Fact]
    public void Least_recently_used_entry_is_evicted()
    {
        var cache = Cache(2);
        cache.Set("a", "A");
        cache.Set("b", "B");
        cache.Set("c", "C");
        Assert.Equal([("A", 0)], _removed);

        // Reading "b" makes it the newest, so the next eviction takes "c".
        Assert.Equal("B", cache.Get("b"));
        cache.Set("d", "D");
        Assert.Equal([("A", 0), ("C", 0)], _removed);
        Assert.Equal(["b", "d"], cache.KeySet.Order());
        Assert.Null(cache.Get("a"));
    }

    [Fact]
    public void Listener_that_refuses_every_eviction_stops_after_capacity_attempts()
    {
        var cache = Cache(2);
        // With capacity 2, setting "c" evicts A at attempt 0. Putting it back at attempt 1 evicts
        // B, and putting that back at attempt 2 reaches the capacity and evicts nothing, which
        // leaves three entries.
        cache.onElementRemove += (value, attempt) => cache.Set(value.ToLowerInvariant(), value, attempt + 1);
        cache.Set("a", "A");
        cache.Set("b", "B");
        cache.Set("c", "C");

        Assert.Equal([("A", 0), ("B", 1)], _removed);
        Assert.Equal(3, cache.Count);
    }

    [Fact]
    public void Remove_notifies_and_RemoveWithoutNotify_does_not()
    {
        var cache = Cache(5);
        cache.Set("a", "A");
        cache.Set("b", "B");

        Assert.True(cache.Remove("a"));
        Assert.True(cache.RemoveWithoutNotify("b"));
        Assert.False(cache.Remove("missing"));
        Assert.Equal([("A", 0)], _removed);
        Assert.Equal(0, cache.Count);
    }

    [Fact]
    public void Clean_removes_entries_idle_strictly_longer_than_the_limit()
    {
        var cache = Cache(5);
        cache.Set("old", "OLD");
        _host.SystemClock.Advance(TimeSpan.FromSeconds(1));
        cache.Set("edge", "EDGE");
        cache.Set("touched", "T");
        _host.SystemClock.Advance(TimeSpan.FromSeconds(10));
        // The read moves "old" behind the other two and restarts its idle time, so it is 21 s idle
        // at the last Clean while they are at 31 s.
        cache.Get("old");
        _host.SystemClock.Advance(TimeSpan.FromSeconds(20));

        cache.Clean();
        // "edge" is 30 s idle and stays; cleaning stops there although "touched" is 30 s idle too.
        Assert.Empty(_removed);

        _host.SystemClock.Advance(TimeSpan.FromSeconds(1));
        cache.Clean();
        Assert.Equal([("EDGE", 0), ("T", 0)], _removed);
        Assert.Equal(["old"], cache.KeySet);
    }

    [Fact]
    public void Clear_offers_each_entry_once_even_when_the_listener_puts_it_back()
    {
        var cache = Cache(5);
        cache.Clear();
        Assert.Empty(_removed);

        cache.Set("a", "A");
        cache.Set("b", "B");
        cache.Set("c", "C");
        cache.Clear();
        Assert.Equal([("A", 0), ("B", 0), ("C", 0)], _removed);
        Assert.Equal(0, cache.Count);

        _removed.Clear();
        cache.Set("a", "A");
        cache.Set("b", "B");
        // Clear must not loop over entries put back while it runs: both are offered once and both
        // survive.
        cache.onElementRemove += (value, _) => cache.Set(value.ToLowerInvariant(), value);
        cache.Clear();
        Assert.Equal([("A", 0), ("B", 0)], _removed);
        Assert.Equal(2, cache.Count);
    }

    [Fact]
    public void Lowering_capacity_evicts_only_on_the_next_set()
    {
        var cache = Cache(3);
        cache.Set("a", "A");
        cache.Set("b", "B");
        cache.Set("c", "C");
        cache.capacity = 1;
        Assert.Equal(3, cache.Count);
        // Even an update of an existing key evicts, but one entry per Set: "a" goes, and two
        // remain although the capacity is 1.
        cache.Set("b", "B2");
        Assert.Equal([("A", 0)], _removed);
        Assert.True(cache.ContainsKey("c"));
    }
}
