/*
 * Checks UICache, which keeps pages by key and also tracks those with the Auto policy in a recency
 * list of limited capacity. Going over capacity destroys the least recently used hidden page,
 * while shown pages are spared and may push the count above the limit. GetNormalCount covers every
 * cached page and GetLRUCount just the recency list, so comparing the pair shows where a page is
 * held.
 */
using Framework.Tests.support;

namespace Framework.Tests.ui.scene;

[Collection(EngineCollection.Name)]
public sealed class UICacheTests : UISceneTestBase
{
    /// <summary>
    /// Goes through a template because the unload policy is set there. A page that is not shown is
    /// switched off directly, so it counts as hidden without a Hide call.
    /// </summary>
    private static UIPage NewPage(string name, string policy = "Auto", bool shown = false)
    {
        var obj = Objects.Instantiate(ObjectTemplate.Parse(Page(name, unload: policy), name + ".prefab"));
        var page = obj.GetComponent<UIPage>()!;
        if (shown)
            page.Show(false);
        else
            page.SetActive(false);
        return page;
    }

    [Fact]
    public void Third_hidden_auto_page_evicts_the_least_recently_used_one_at_once()
    {
        var cache = new UICache(2);
        var p1 = NewPage("P1");
        var p2 = NewPage("P2");
        var p3 = NewPage("P3");
        cache.Set("P1", p1);
        cache.Set("P2", p2);
        // Setting P1 again makes it more recent than P2. When P3 brings the list to three with a
        // capacity of 2, P2 is the oldest hidden page and is destroyed at once.
        cache.Set("P1", p1);
        cache.Set("P3", p3);

        Assert.False(p2.IsAlive());
        Assert.Equal((2, 2), (cache.GetNormalCount, cache.GetLRUCount));
        Assert.Equal(["P1", "P3"], cache.KeySet.Order());
    }

    [Fact]
    public void Shown_pages_are_put_back_under_the_key_they_were_cached_with()
    {
        var cache = new UICache(2);
        var pages = new[] { NewPage("A", shown: true), NewPage("B", shown: true), NewPage("C", shown: true) };
        // Cached under keys that differ from the object names: a page put back must keep its own key.
        cache.Set("k1", pages[0]);
        cache.Set("k2", pages[1]);
        cache.Set("k3", pages[2]);

        Assert.All(pages, p => Assert.True(p.IsAlive()));
        // All three pages are shown, so none can be evicted and both counts stay at 3 despite the
        // capacity of 2.
        Assert.Equal((3, 3), (cache.GetNormalCount, cache.GetLRUCount));
        Assert.Same(pages[0], cache.Get("k1"));

        // Hiding alone evicts nothing; the next Set does. B is then the only hidden page, so it
        // goes and the count returns to 2.
        pages[1].Hide();
        cache.Set("k1", pages[0]);
        Assert.False(pages[1].IsAlive());
        Assert.Equal(["k1", "k3"], cache.KeySet.Order());
        Assert.Equal(2, cache.GetLRUCount);
    }

    /// <summary>
    /// Zero and negative values are raised to 1, while 4 is kept as given.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(4, 4)]
    public void Capacity_below_one_becomes_one(int set, int expected)
    {
        var cache = new UICache(10) { capacity = set };
        Assert.Equal(expected, cache.capacity);
    }

    [Theory]
    [InlineData("Never")]
    [InlineData("WhenPop")]
    [InlineData("WhenHide")]
    public void Pages_of_other_policies_stay_out_of_the_recency_list(string policy)
    {
        // Two pages exceed the capacity of 1, yet both remain, because only pages in the recency
        // list count towards it.
        var cache = new UICache(1);
        cache.Set("a", NewPage("a", policy));
        cache.Set("b", NewPage("b", policy));
        Assert.Equal((2, 0), (cache.GetNormalCount, cache.GetLRUCount));
    }

    [Fact]
    public void Destroyed_pages_count_as_absent_and_removal_with_notice_destroys_a_hidden_page()
    {
        var cache = new UICache(5);
        var gone = NewPage("gone");
        var hidden = NewPage("hidden");
        var shown = NewPage("shown", shown: true);
        cache.Set("gone", gone);
        cache.Set("hidden", hidden);
        cache.Set("shown", shown);
        // Destroys the object behind the cache's back, so the cache must notice by itself that its
        // entry is dead.
        Objects.DestroyImmediate(gone.SceneObject);

        Assert.False(cache.ContainsKey("gone"));
        Assert.Null(cache.Get("gone"));
        // Removal with notice destroys the page only if it is hidden. The shown page leaves the
        // cache but lives on.
        cache.Remove("hidden", needNotify: true);
        cache.Remove("shown", needNotify: true);

        Assert.False(hidden.IsAlive());
        Assert.True(shown.IsAlive());
        Assert.Equal((0, 0), (cache.GetNormalCount, cache.GetLRUCount));
    }

    [Fact]
    public void Moving_an_entry_takes_it_out_of_this_cache_without_notice()
    {
        var from = new UICache(5);
        var to = new UICache(5);
        var page = NewPage("P");
        from.Set("P", page);
        // Both the entry and its place in the recency list move, and the hidden page is not
        // destroyed on the way.
        from.MoveToAnotherCache("P", to);

        Assert.True(page.IsAlive());
        Assert.Equal((0, 0), (from.GetNormalCount, from.GetLRUCount));
        Assert.Equal((1, 1), (to.GetNormalCount, to.GetLRUCount));
    }
}
