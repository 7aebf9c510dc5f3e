/*
 * Checks how RendererLayoutGroup places and shows the children of a row. Five children are created
 * before the group is added, and each test sets the count, size or alignment and reads back local
 * x positions and active flags. No frame is stepped, so setting a property has to update the
 * layout at once.
 */
using System.Numerics;

namespace Framework.Tests.animation.render;

[Collection(EngineCollection.Name)]
public sealed class RendererLayoutGroupTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SceneObject _row = new("row");
    private readonly RendererLayoutGroup _group;

    public RendererLayoutGroupTests()
    {
        for (var i = 0; i < 5; i++)
        {
            var child = new SceneObject("item" + i);
            child.Transform.SetParent(_row.Transform, false);
            // The x of 9 must be overwritten by the layout, while y = 2 and z = 3 must survive it.
            child.Transform.LocalPosition = new Vector3(9, 2, 3);
        }
        _group = _row.AddComponent<RendererLayoutGroup>();
        _group.spaceList.AddRange([0.5f, 0.25f]);
        _group.itemSize = 1f;
    }

    public void Dispose() => _host.Dispose();

    private float X(int i) => _row.Transform.GetChild(i).LocalPosition.X;

    private bool Shown(int i) => _row.Transform.GetChild(i).SceneObject.ActiveSelf;

    [Fact]
    public void A_middle_row_centres_the_shown_items_and_hides_the_rest()
    {
        _group.itemCount = 3;

        Assert.Equal(0.25f, _group.GetSpace());
        // The step is item size plus gap, 1 + 0.25 = 1.25; three items span two steps, so the
        // first lies at -1.25.
        Assert.Equal([-1.25f, 0f, 1.25f], [X(0), X(1), X(2)]);
        Assert.Equal([true, true, true, false, false], [Shown(0), Shown(1), Shown(2), Shown(3), Shown(4)]);
        Assert.Equal(new Vector3(1.25f, 2, 3), _row.Transform.GetChild(2).LocalPosition);

        _group.itemCount = 2;
        // Two items span one step of 1.25, half of it on either side of zero.
        Assert.Equal([-0.625f, 0.625f], [X(0), X(1)]);
        Assert.False(Shown(2));

        // More than there are children: all of them.
        _group.itemCount = 9;
        Assert.Equal(5, _group.itemCount);
        Assert.True(Shown(4));
    }

    [Theory]
    [InlineData(AlignType.Left, -2f)]
    [InlineData(AlignType.Right, 2f)]
    public void Left_and_right_rows_start_half_an_item_inside_the_edge(AlignType alignment, float start)
    {
        _group.itemCount = 2;
        // A width of 5 puts the edges at ±2.5, and half an item of 1 moves the start inwards to -2
        // or 2.
        _group.groupSize = 5f;
        _group.alignment = alignment;

        // The same x0 + step × i for every alignment: a right row runs on past the right edge.
        Assert.Equal([start, start + 1.25f], [X(0), X(1)]);
    }

    [Fact]
    public void An_empty_space_list_means_no_gap()
    {
        _group.spaceList.Clear();
        _group.itemCount = 3;

        Assert.Equal(0f, _group.GetSpace());
        // Without a gap the step is just the item size of 1.
        Assert.Equal([-1f, 0f, 1f], [X(0), X(1), X(2)]);
    }
}
