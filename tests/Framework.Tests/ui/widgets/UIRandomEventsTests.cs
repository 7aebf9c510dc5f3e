/*
 * Checks weighted random picking in UIRandomEvent and the lookup by name in UIRandomEvents.
 * Weighted builds a set whose items each count their own firings, so a test fires the set and
 * reads how often each item was picked.
 */
using Framework.Tests.support;

namespace Framework.Tests.ui.widgets;

[Collection(EngineCollection.Name)]
public sealed class UIRandomEventsTests : IDisposable
{
    private const int Draws = 20000;
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static (UIRandomEvent Set, int[] Counts) Weighted(params int[] weights)
    {
        var set = new UIRandomEvent { eventName = "loot" };
        var counts = new int[weights.Length];
        for (var i = 0; i < weights.Length; i++)
        {
            var item = new UIRandomEventItem { weight = weights[i] };
            // A for loop shares one i among its closures, so each listener needs its own copy;
            // with i itself, every listener would index past the end of counts once the loop is
            // done.
            var index = i;
            item.evt.AddListener(() => counts[index]++);
            set.eventList.Add(item);
        }
        return (set, counts);
    }

    [Theory]
    [InlineData(new[] { 1, 1 }, new[] { 0.5, 0.5 })]
    [InlineData(new[] { 0, 5 }, new[] { 0.0, 1.0 })]
    [InlineData(new[] { 1, 3 }, new[] { 0.25, 0.75 })]
    [InlineData(new[] { 0, 0, 0 }, new[] { 1 / 3.0, 1 / 3.0, 1 / 3.0 })]
    public void Items_are_picked_in_proportion_to_their_weights_or_alike_when_none_weighs(int[] weights, double[] shares)
    {
        var (set, counts) = Weighted(weights);

        for (var i = 0; i < Draws; i++)
            set.FireRandomEvent();

        // Weights 1 and 3 give the first item 1/4 of the draws, so 4600 to 5400 hits pass. A share
        // over 20000 draws has a standard deviation of at most about 0.0035, so a correct pick
        // very rarely misses the 0.02 margin.
        for (var i = 0; i < shares.Length; i++)
            Assert.InRange(counts[i] / (double)Draws, shares[i] - 0.02, shares[i] + 0.02);
        // The margin alone would accept up to 400 hits on an item of weight zero beside a positive
        // one, so exactly none is required.
        if (shares[0] == 0)
            Assert.Equal(0, counts[0]);
    }

    [Fact]
    public void The_total_weight_is_kept_from_its_first_use()
    {
        var (set, counts) = Weighted(0, 5);
        // This read fixes the total at 0 + 5, so it has to come before the weight is changed.
        Assert.Equal(5, set.totalWeight);

        set.eventList[0].weight = 1000;
        for (var i = 0; i < 1000; i++)
            set.FireRandomEvent();

        // Draws stay below the kept total of 5, which the first item's new weight already covers.
        Assert.Equal(1000, counts[0]);
    }

    [Fact]
    public void An_empty_set_picks_nothing_and_fires_nothing()
    {
        var set = new UIRandomEvent();

        Assert.Null(set.RandomEvent());
        set.FireRandomEvent();
    }

    [Fact]
    public void FireEvent_fires_the_first_set_of_that_name_only()
    {
        var events = new SceneObject("random").AddComponent<UIRandomEvents>();
        var (first, firstCounts) = Weighted(1);
        var (second, secondCounts) = Weighted(1);
        second.eventName = first.eventName;
        events.randomEvents.Add(first);
        events.randomEvents.Add(second);

        events.FireEvent("loot");
        // An unknown name is ignored without an exception.
        events.FireEvent("missing");

        Assert.Equal((1, 0), (firstCounts[0], secondCounts[0]));
    }
}
