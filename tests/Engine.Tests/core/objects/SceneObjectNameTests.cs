/*
 * Checks that a name set as a prefix and a number reads like the joined text wherever it is read,
 * is replaced by later names, and costs no allocation while unread.
 */
using GameEngine.Tests.support;
using TestSupport;

namespace GameEngine.Tests.core.objects;

[Collection(EngineCollection.Name)]
public sealed class SceneObjectNameTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_numbered_name_reads_as_its_prefix_and_decimal_number_and_gives_way_to_later_names()
    {
        var parent = new SceneObject("parent");
        var obj = new SceneObject("plain");
        obj.Transform.SetParent(parent.Transform);

        obj.SetName("item_", 12);
        Assert.Equal("item_12", obj.Name);
        Assert.Equal("item_12", obj.Transform.Name);
        Assert.Same(obj.Transform, parent.Transform.Find("item_12"));

        obj.Name = "pool_item";
        Assert.Equal("pool_item", obj.Name);
        obj.SetName("line_", -3);
        Assert.Equal("line_-3", obj.Name);
    }

    [Fact]
    public void Renaming_between_numbered_and_plain_names_allocates_nothing_while_nobody_reads_them()
    {
        var obj = new SceneObject("row");

        var allocated = SteadyAllocation.LeastPerWindow(i =>
        {
            // The number changes with each round, so a string kept from an earlier round could not
            // explain the zero. The name is read only after the measurement, because reading it
            // may build the text.
            obj.SetName("item_", i + 1);
            obj.Name = "pool_item";
        });

        Assert.Equal(0, allocated);
        obj.SetName("item_", 7);
        Assert.Equal("item_7", obj.Name);
    }
}
