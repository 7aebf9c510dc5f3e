/*
 * Checks that GameStrings numbers its strings from one, answering 0 or an empty string for what it
 * does not hold, and that the bounded list Add trims at the front.
 */
using Framework.Tests.support;

namespace Framework.Tests.core.collections;

[Collection(EngineCollection.Name)]
public sealed class GameStringsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Ids_count_from_one_and_a_new_table_replaces_the_old()
    {
        GameStrings.Initialize(["first", "second", "third"]);
        Assert.Equal("", GameStrings.Get(0));
        Assert.Equal("", GameStrings.Get(4));
        Assert.Equal("third", GameStrings.Get(3));
        Assert.Equal(2, GameStrings.GetId("second"));
        Assert.Equal(0, GameStrings.GetId(""));
        Assert.Equal(0, GameStrings.GetId(null));

        GameStrings.Initialize(["other", "dup", "dup"]);
        Assert.Equal(0, GameStrings.GetId("first"));
        // The later duplicate wins the id, 3 over 2, yet both still count as entries.
        Assert.Equal(3, GameStrings.GetId("dup"));
        Assert.Equal(3, GameStrings.Count);
    }

    [Fact]
    public void Bounded_add_drops_one_oldest_element()
    {
        var list = new List<int> { 1, 2, 3, 4, 5 };
        // Five elements already exceed the limit of 3, but one add drops just one, so five remain.
        // A null list is accepted below.
        list.Add(6, 3);
        Assert.Equal([2, 3, 4, 5, 6], list);
        var roomy = new List<int> { 1 };
        roomy.Add(2, 3);
        Assert.Equal([1, 2], roomy);
        CollectionExtension.Add(null, 1, 3);
    }
}
