/*
 * Checks the tree of badge keys: counting functions give a key its count, counts add up into
 * parent keys, and bound items show the result. Tests bind keys and badges, trigger Check or
 * CheckAll, then read either the key's stored data or the badge's visible state. The manager is
 * reached through static calls and a shared instance, so tests address it by key and never
 * construct one. Several tests cover re-entrant checks, which have to end without endless
 * recursion.
 */
using Framework.Tests.support;
using GameEngine.UI;

namespace Framework.Tests.ui.scene;

[Collection(EngineCollection.Name)]
public sealed class RedPointManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    // A badge object with a count label below it, bound in the frame it is made.
    private static RedPointItem Badge(string key, int maxCount = 99, string maxText = "")
    {
        var badge = new SceneObject("badge " + key);
        var label = new SceneObject("count", typeof(RectTransform), typeof(Text));
        label.Transform.SetParent(badge.Transform);
        // Binding is what puts the RedPointItem on the fresh object, so the label and the cap can
        // only be set after it.
        RedPointManager.BindPointItem(badge, key);
        var item = badge.GetComponent<RedPointItem>()!;
        item.txtCount = label.GetComponent<Text>();
        item.maxCount = maxCount;
        item.maxText = maxText;
        return item;
    }

    /// <summary>
    /// Reduces a badge to one word: "off" when the badge object is inactive, the label's text when
    /// the label is active, and "on" when the badge shows without its label.
    /// </summary>
    private static string Shown(RedPointItem item) =>
        !item.SceneObject.ActiveSelf ? "off" : item.txtCount!.SceneObject.ActiveSelf ? item.txtCount.text : "on";

    /// <summary>
    /// Only for keys that have data; for others GetPointData returns null and reading the result
    /// would throw.
    /// </summary>
    private static RedPointManager.RedPointData Data(string key) => RedPointManager.INSTANCE.GetPointData(key)!;

    [Fact]
    public void A_three_level_tree_sums_its_leaves_into_every_ancestor_and_items_show_it_from_their_first_frame()
    {
        // "root" and "p" have no counting function, so their counts come from below: 3 from "a"
        // plus 0 from "b" gives 3 on both.
        RedPointManager.BindKey("root", null);
        RedPointManager.BindKey("p", null, ["root"]);
        RedPointManager.BindKey("a", _ => 3, ["p"]);
        RedPointManager.BindKey("b", _ => 0, ["p"]);
        var rootBadge = Badge("root");
        var bBadge = Badge("b");

        // Checked before the first frame, so the badges have to show a result that was computed
        // before they ever ran.
        RedPointManager.CheckAll();
        _host.Step();

        var manager = RedPointManager.INSTANCE;
        Assert.Equal((true, 3), (Data("a").result, Data("a").count));
        Assert.Equal((false, 0), (Data("b").result, Data("b").count));
        Assert.Equal((true, 3), (Data("p").result, Data("p").count));
        Assert.True(manager.GetPointResult("root"));
        Assert.Equal("3", Shown(rootBadge));
        Assert.Equal("off", Shown(bBadge));
        Assert.False(manager.GetPointResult("unknown"));
    }

    [Fact]
    public void Check_of_a_leaf_passes_its_change_up_to_the_bound_items_of_every_ancestor()
    {
        var count = 0;
        // "root" is only named as a parent here and never bound as a key itself, yet it still
        // collects the sum.
        RedPointManager.BindKey("p", null, ["root"]);
        RedPointManager.BindKey("a", _ => count, ["p"]);
        RedPointManager.BindKey("b", _ => 2, ["p"]);
        var rootBadge = Badge("root");
        var pBadge = Badge("p");
        _host.Step();
        RedPointManager.CheckAll();
        Assert.Equal("2", Shown(rootBadge));

        // Only "a" is checked again; the 2 from "b" still counts, so both ancestors go from 0 + 2
        // to 5 + 2 = 7.
        count = 5;
        RedPointManager.Check("a", null, null);

        Assert.Equal("7", Shown(pBadge));
        Assert.Equal("7", Shown(rootBadge));
    }

    /// <summary>
    /// A count above the cap shows maxText, or the cap itself when maxText is empty: 120 over 99
    /// gives "99+" or "99". A count equal to the cap is shown as it is, and a cap of 0 means no
    /// cap. Zero turns the badge off, while -4 turns it on with the label hidden.
    /// </summary>
    [Theory]
    [InlineData(120, 99, "", "99")]
    [InlineData(120, 99, "99+", "99+")]
    [InlineData(99, 99, "99+", "99")]
    [InlineData(120, 0, "", "120")]
    [InlineData(-4, 99, "", "on")]
    [InlineData(0, 99, "", "off")]
    public void An_item_caps_its_count_and_a_negative_count_shows_the_badge_without_a_label(int count, int maxCount, string maxText, string shown)
    {
        RedPointManager.BindKey("a", _ => count);
        var badge = Badge("a", maxCount, maxText);
        _host.Step();

        RedPointManager.Check("a", "", null);

        Assert.Equal(shown, Shown(badge));
    }

    /// <summary>
    /// The key owns "g" and "h", so "f" leaves it unevaluated and its result false. A null or empty
    /// filter matches any key.
    /// </summary>
    [Theory]
    [InlineData("f", false)]
    [InlineData("g", true)]
    [InlineData("", true)]
    [InlineData(null, true)]
    public void A_key_with_filters_is_checked_only_for_an_empty_filter_or_one_of_its_own(string? filter, bool evaluated)
    {
        RedPointManager.BindKey("a", _ => 1, filterList: ["g", "h"]);

        RedPointManager.Check("a", filter, null);

        Assert.Equal(evaluated, RedPointManager.INSTANCE.GetPointResult("a"));
    }

    [Fact]
    public void The_check_data_reaches_the_counting_functions_and_without_needCheckActive_the_last_count_is_kept()
    {
        // The cast needs a boxed int, so each check that runs this function has to pass one; null
        // would throw.
        RedPointManager.BindKey("a", data => (int)data!);
        RedPointManager.Check("a", null, 4);
        Assert.Equal(4, Data("a").count);

        // Had the function run, the count would have become 9.
        RedPointManager.Check("a", null, 9, needCheckActive: false);

        Assert.Equal(4, Data("a").count);
    }

    [Fact]
    public void A_counting_function_that_checks_its_own_key_ends_and_the_skip_is_logged_once()
    {
        using var log = new LogCapture();
        var calls = 0;
        RedPointManager.BindKey("p", null);
        RedPointManager.BindKey("a", _ =>
        {
            // Counts evaluations: the nested check of "a" must be skipped, so two CheckAll passes
            // give exactly 2 calls. The skip message appears once over both passes.
            calls++;
            RedPointManager.Check("a", null, null);
            return 2;
        }, ["p"]);
        var badge = Badge("p");
        _host.Step();

        RedPointManager.CheckAll();
        RedPointManager.CheckAll();
        _host.Step();

        Assert.Equal(2, calls);
        Assert.Equal("2", Shown(badge));
        Assert.Single(log.Messages, m => m.Contains("'a'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_parent_function_that_checks_its_child_ends_with_both_keys_evaluated()
    {
        // "p" has a function and a child, and both count: its own 1 plus 2 from "a" gives 3.
        // Checking "a" leads up to "p", whose function checks "a" again, so the loop has to be cut
        // while both keys still get their values.
        RedPointManager.BindKey("p", _ =>
        {
            RedPointManager.Check("a", null, null);
            return 1;
        });
        RedPointManager.BindKey("a", _ => 2, ["p"]);

        RedPointManager.Check("a", null, null);

        Assert.Equal((true, 3), (Data("p").result, Data("p").count));
        Assert.Equal(2, Data("a").count);
    }

    [Fact]
    public void Check_of_a_key_without_data_turns_its_items_off()
    {
        var badge = Badge("nothing");
        _host.Step();
        // Switched on by hand first, so that "off" below can only come from the check. Binding an
        // item alone does not create data for its key.
        badge.Refresh(true, 3);

        RedPointManager.Check("nothing", null, null);

        Assert.Equal("off", Shown(badge));
        Assert.Null(RedPointManager.INSTANCE.GetPointData("nothing"));
    }

    [Fact]
    public void An_unbound_item_is_no_longer_refreshed_and_a_bound_one_moves_only_when_forced()
    {
        RedPointManager.BindKey("a", _ => 1);
        RedPointManager.BindKey("b", _ => 2);
        var badge = Badge("a");
        _host.Step();

        // The badge already belongs to "a", so without forceBind this call changes nothing.
        RedPointManager.BindPointItem(badge.SceneObject, "b");
        Assert.Equal("a", badge.key);
        RedPointManager.BindPointItem(badge.SceneObject, "b", forceBind: true);
        // After the forced move, a check of "a" no longer reaches the badge, which stays off until
        // "b" is checked.
        RedPointManager.Check("a", null, null);
        Assert.Equal("off", Shown(badge));
        RedPointManager.Check("b", null, null);
        Assert.Equal("2", Shown(badge));

        RedPointManager.UnbindPointItem(badge.SceneObject);
        // A badge still bound to "b" would be turned off by this 0; keeping its "2" shows that it
        // was released.
        RedPointManager.BindKey("b", _ => 0);
        RedPointManager.Check("b", null, null);
        Assert.Equal("2", Shown(badge));
    }

    [Fact]
    public void A_filter_given_twice_is_refused()
    {
        // The duplicate is rejected while binding, before any check is made.
        Assert.Throws<ArgumentException>(() => RedPointManager.BindKey("a", null, filterList: ["g", "g"]));
    }

    [Fact]
    public void After_Destroy_a_new_empty_manager_takes_over_and_items_of_the_old_one_can_bind_again()
    {
        RedPointManager.BindKey("a", _ => 1);
        var badge = Badge("a");
        _host.Step();
        // Kept because INSTANCE returns a different manager once Destroy has run.
        var old = RedPointManager.INSTANCE;

        RedPointManager.Destroy();

        Assert.False(old.IsAlive());
        Assert.Null(RedPointManager.INSTANCE.GetPointData("a"));
        RedPointManager.BindKey("a", _ => 5);
        // Works without forceBind although the item was bound to "a" under the old manager. The
        // new function returns 5 instead of 1, so the label cannot be a leftover.
        RedPointManager.BindPointItem(badge.SceneObject, "a");
        RedPointManager.Check("a", null, null);
        Assert.Equal("5", Shown(badge));
    }
}
