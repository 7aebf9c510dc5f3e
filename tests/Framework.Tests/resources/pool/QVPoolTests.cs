/*
 * Exercises QVPool with listeners that write each free, busy and destroy to one shared text log,
 * so order can be checked as well as counts. A request takes the last released item, or calls the
 * create listener when none is free, and the item gets its id after creation succeeds. Several
 * tests build a pool, act on it, and compare the log through Drain, which also empties it so that
 * the next check sees only later events.
 */
using Framework.Tests.support;
using QV.Pool;

namespace Framework.Tests.resources.pool;

[Collection(EngineCollection.Name)]
public sealed class QVPoolTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _calls = new();
    /// <summary>
    /// Copied to each item at creation, so changing it affects only items created afterwards.
    /// </summary>
    private bool _autoClean = true;

    public void Dispose() => _host.Dispose();

    private sealed class Item : QVPoolItem
    {
    }

    private QVPool<Item> MakePool() =>
        new QVPool<Item>()
            .SetNewItemListener(() =>
            {
                var item = new SceneObject("item").AddComponent<Item>();
                item.autoClean = _autoClean;
                return Task.FromResult(item);
            })
            .SetFreeItemListener(item => _calls.Add("free " + item.poolItemId))
            .SetBusyItemListener((item, parent) => _calls.Add("busy " + item.poolItemId + (parent is null ? "" : " " + parent.Name)))
            .SetDestroyItemListener(item => _calls.Add("destroy " + item.poolItemId));

    /// <summary>
    /// Works only with a create listener that finishes at once; a request still waiting fails the
    /// assertion instead of blocking on Result.
    /// </summary>
    private static Item Take(QVPool<Item> pool, Transform? parent = null)
    {
        var request = pool.RequestAsync(parent);
        Assert.True(request.IsCompleted);
        return request.Result;
    }

    private string Drain()
    {
        var text = string.Join(", ", _calls);
        _calls.Clear();
        return text;
    }

    [Fact]
    public void Items_are_numbered_per_pool_and_the_last_released_is_reused_first()
    {
        var pool = MakePool();
        var a = Take(pool);
        var b = Take(pool, new SceneObject("parent").Transform);
        var other = Take(MakePool());

        pool.Release(a);
        pool.Release(b);

        Assert.Equal((0, 1, 0), (a.poolItemId, b.poolItemId, other.poolItemId));
        Assert.Same(b, Take(pool));
        Assert.Same(a, Take(pool));
        // The third entry comes from the other pool, which writes to the same log. Items went back
        // as 0 then 1, so they come out as 1 then 0.
        Assert.Equal("busy 0, busy 1 parent, busy 0, free 0, free 1, busy 1, busy 0", Drain());
        Assert.Equal((0, 2), (pool.FreeCount, pool.BusyCount));
    }

    [Fact]
    public void Releasing_twice_or_an_item_not_busy_here_tells_no_listener()
    {
        var pool = MakePool();
        var other = MakePool();
        var item = Take(pool);
        var stranger = Take(other);
        Drain();

        pool.Release(item);
        pool.Release(item);
        pool.Release(stranger); // same id 0, but not this pool's item
        pool.Release(null);

        Assert.Equal("free 0", Drain());
        Assert.Equal(1, pool.FreeCount);
        Assert.Equal(1, other.BusyCount);
    }

    [Fact]
    public void Auto_clean_keeps_free_items_while_any_is_busy_unless_forced()
    {
        var pool = MakePool();
        var items = new[] { Take(pool), Take(pool), Take(pool), Take(pool) };
        for (var i = 1; i < 4; i++)
            pool.Release(items[i]);
        Drain();

        pool.AutoClean(false);
        Assert.Equal("", Drain());

        pool.AutoClean(true);
        // The busy item 0 is freed first and so lands on top of 1, 2 and 3; destroying from the
        // top gives 0, 3, 2, 1.
        Assert.Equal("free 0, destroy 0, destroy 3, destroy 2, destroy 1", Drain());
        Assert.Equal((0, 0), (pool.FreeCount, pool.BusyCount));
    }

    [Fact]
    public void Auto_clean_is_ignored_when_the_last_created_item_does_not_allow_it()
    {
        var pool = MakePool();
        pool.Release(Take(pool));
        Take(pool);
        _autoClean = false;
        // The second Take reused item 0, so this one creates item 1 with autoClean false, and that
        // value now rules the pool although item 0 still holds true.
        Take(pool);
        Drain();

        pool.AutoClean(true);

        Assert.Equal("", Drain());
        Assert.Equal(2, pool.BusyCount);
    }

    [Fact]
    public void Destroy_destroys_free_and_busy_items_without_freeing_and_drops_the_listeners()
    {
        var pool = MakePool();
        var a = Take(pool);
        Take(pool);
        pool.Release(a);
        Drain();

        pool.Destroy();

        // Free items go first, then busy ones, and unlike a forced AutoClean no free listener is
        // told about item 1.
        Assert.Equal("destroy 0, destroy 1", Drain());
        Assert.Equal((0, 0), (pool.FreeCount, pool.BusyCount));
        // The create listener is gone, so the error arrives as a faulted request, not as an
        // exception thrown by the call.
        var request = pool.RequestAsync();
        Assert.True(request.IsFaulted);
        Assert.IsType<InvalidOperationException>(request.AsTask().Exception!.InnerException);
    }

    [Fact]
    public void A_failing_create_fails_the_request_without_using_an_id()
    {
        var fail = true;
        var pool = new QVPool<Item>().SetNewItemListener(() =>
            fail ? Task.FromException<Item>(new IOException("no template")) : Task.FromResult(new SceneObject("item").AddComponent<Item>()));

        var failed = pool.RequestAsync();
        fail = false;
        var item = Take(pool);

        Assert.IsType<IOException>(failed.AsTask().Exception!.InnerException);
        Assert.Equal(0, item.poolItemId);
        Assert.Equal(1, pool.BusyCount);
    }

    [Fact]
    public void Requests_waiting_for_the_create_listener_each_get_their_own_item()
    {
        var pending = new List<TaskCompletionSource<Item>>();
        var pool = new QVPool<Item>().SetNewItemListener(() =>
        {
            var source = new TaskCompletionSource<Item>();
            pending.Add(source);
            return source.Task;
        });

        var first = pool.RequestAsync().AsTask();
        var second = pool.RequestAsync().AsTask();
        Assert.False(first.IsCompleted);
        // The second request is completed first and so gets id 0: ids follow the order in which
        // creates finish, not the order of requests.
        pending[1].SetResult(new SceneObject("b").AddComponent<Item>());
        pending[0].SetResult(new SceneObject("a").AddComponent<Item>());

        Assert.Equal("b", second.Result.Name);
        Assert.Equal((0, 1), (second.Result.poolItemId, first.Result.poolItemId));
        Assert.Equal(2, pool.BusyCount);
    }

    [Fact]
    public void An_item_removed_after_ending_outside_the_pool_is_neither_busy_nor_reused()
    {
        var pool = MakePool();
        var busy = Take(pool);
        var free = Take(pool);
        pool.Release(free);

        pool.Remove(busy);
        pool.Remove(free);

        Assert.Equal((0, 0), (pool.FreeCount, pool.BusyCount));
        // Ids 0 and 1 are not given out again after removal.
        Assert.Equal(2, Take(pool).poolItemId);
    }

    [Fact]
    public void Pre_fill_adds_new_free_items_one_after_another()
    {
        var pool = MakePool();

        pool.AddFreeItem(2);

        Assert.Equal("free 0, free 1", Drain());
        // Pre-filling tells the free listener but not the busy one; item 1 was freed last, so it
        // is taken first.
        Assert.Equal(1, Take(pool).poolItemId);
    }
}
