/*
 * Checks how RectTransform derives its rect and local position from anchors, pivot, size delta and
 * offsets, and how changes to a parent reach the rects below it. Parent makes a 200×100 rect and
 * Child hangs another one under it; Stretched ties a rect to its parent's edges with an inset.
 * DimensionsProbe counts size notifications and can read another rect while one is being
 * delivered. Most expected numbers follow from the parent's rect being centred on its pivot.
 */
using System.Numerics;
using GameEngine.Tests.support;
using GameEngine.UI;

namespace GameEngine.Tests.ui;

[Collection(EngineCollection.Name)]
public sealed class RectTransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static RectTransform Parent()
    {
        var parent = (RectTransform)new SceneObject("parent", typeof(RectTransform)).Transform;
        parent.sizeDelta = new Vector2(200, 100);
        return parent;
    }

    private static RectTransform Child(RectTransform parent)
    {
        var child = (RectTransform)new SceneObject("child", typeof(RectTransform)).Transform;
        child.SetParent(parent, false);
        return child;
    }

    // Parent: 200×100 with its pivot at the centre, so its rect spans (-100, -50) to (100, 50).
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 40, 20, 0, 0, /* rect */ -20, -10, 40, 20, /* local */ 0, 0)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 40, 20, 5, 6, -0, -0, 40, 20, -95, -44)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 40, 20, -5, -6, -40, -20, 40, 20, 95, 44)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, 0, 0, -100, -50, 200, 100, 0, 0)]
    [InlineData(0f, 0f, 1f, 1f, 0f, 1f, -20, -10, 10, -5, 0, -90, 180, 90, -90, 45)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, -10, 30, 0, 0, -95, -30, 190, 30, 0, 50)]
    public void Anchors_pivot_and_size_delta_place_the_rect_in_its_parent(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float sizeX, float sizeY, float posX, float posY,
        float rectX, float rectY, float rectW, float rectH, float localX, float localY)
    {
        // In the fifth row the anchors span the parent, so the size is 200 − 20 by 100 − 10 =
        // 180×90. Pivot (0, 1) puts the rect's origin at its top-left, so its Y starts at −90. The
        // local position is the parent's top-left corner (−100, 50) plus (10, −5), which gives
        // (−90, 45).
        var child = Child(Parent());
        child.anchorMin = new Vector2(minX, minY);
        child.anchorMax = new Vector2(maxX, maxY);
        child.pivot = new Vector2(pivotX, pivotY);
        child.sizeDelta = new Vector2(sizeX, sizeY);
        child.anchoredPosition = new Vector2(posX, posY);

        Assert.Equal(new Rect(rectX, rectY, rectW, rectH), child.rect);
        Assert.Equal(new Vector3(localX, localY, 0), child.LocalPosition);
    }

    [Fact]
    public void Stretched_child_follows_its_parent_and_is_told_of_the_change()
    {
        var parent = Parent();
        var child = Child(parent);
        child.anchorMin = Vector2.Zero;
        child.anchorMax = Vector2.One;
        child.sizeDelta = Vector2.Zero;
        // The probe joins after the anchors and size are set, so the setup does not count and the
        // single expected call belongs to the parent's resize.
        var probe = child.SceneObject.AddComponent<DimensionsProbe>();
        // This child's anchors are not stretched, so the parent's width has no effect on its size
        // and no notification is due.
        var fixedChild = Child(parent);
        var fixedProbe = fixedChild.SceneObject.AddComponent<DimensionsProbe>();

        parent.sizeDelta = new Vector2(300, 100);

        Assert.Equal(new Rect(-150, -50, 300, 100), child.rect);
        Assert.Equal(1, probe.Calls);
        Assert.Equal(0, fixedProbe.Calls);
    }

    [Fact]
    public void Offsets_size_setters_and_parent_edge_insets_agree()
    {
        var child = Child(Parent());
        child.anchorMin = Vector2.Zero;
        child.anchorMax = Vector2.One;
        // Offsets are measured from the anchored corners: (−100 + 10, −50 + 5) gives the minimum
        // (−90, −45) and (100 − 20, 50 − 15) the maximum (80, 35).
        child.offsetMin = new Vector2(10, 5);
        child.offsetMax = new Vector2(-20, -15);
        Assert.Equal(Rect.MinMaxRect(-90, -45, 80, 35), OffsetRect(child));

        // The anchors stay stretched over 200 units, so a width of 50 is reached through a size
        // delta of −150, not 50.
        child.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 50);
        Assert.Equal(50, child.rect.Width);

        child.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 10, 30);
        var corners = new Vector3[4];
        child.GetLocalCorners(corners);
        // The corners come relative to the child's pivot, in the order bottom-left, top-left,
        // top-right, bottom-right. Adding the local position is enough to reach parent space
        // because the child is neither rotated nor scaled.
        var parentSpace = corners.Select(c => child.LocalPosition + c).ToArray();
        Assert.Equal(40, parentSpace[1].Y, 3); // top-left: 10 below the parent's top (50)
        Assert.Equal(10, parentSpace[0].Y, 3); // bottom-left: 30 lower
        Assert.True(parentSpace[2].X > parentSpace[1].X && parentSpace[3].Y == parentSpace[0].Y);
    }

    [Fact]
    public void Moving_the_local_position_moves_the_anchored_position()
    {
        var child = Child(Parent());
        child.anchorMin = child.anchorMax = Vector2.Zero;
        // The anchor sits at the parent's bottom-left corner (−100, −50), so the anchored position
        // is (−80 + 100, −40 + 50) = (20, 10).
        child.LocalPosition = new Vector3(-80, -40, 0);
        Assert.Equal(new Vector2(20, 10), child.anchoredPosition);
    }

    [Fact]
    public void Rects_below_a_resized_parent_read_the_new_size_even_inside_its_notification()
    {
        var parent = Parent();
        // Each inset counts on both sides: 200×100 shrinks to 180×80 and then to 172×72. After the
        // resize to 300×200 the same steps give 280×180 and 272×172.
        var child = Stretched(Child(parent), 10);
        var grandchild = Stretched(Child(child), 4);
        Assert.Equal(new Rect(-86, -36, 172, 72), grandchild.rect);
        // The probe sits on the parent but reads the grandchild, two levels down, so a rect still
        // holding its old size during the notification would be caught.
        var probe = parent.SceneObject.AddComponent<DimensionsProbe>();
        probe.Watched = grandchild;

        parent.sizeDelta = new Vector2(300, 200);

        Assert.Equal(new Rect(-136, -86, 272, 172), probe.Seen);
        Assert.Equal(new Rect(-136, -86, 272, 172), grandchild.rect);
    }

    [Fact]
    public void Rects_follow_a_move_to_another_parent_and_a_parent_that_becomes_a_rect()
    {
        var child = Stretched(Child(Parent()), 0);
        var grandchild = Stretched(Child(child), 10);
        // Reading the width before the move matters: a value remembered from the first parent
        // would show up as 180 instead of 500 − 20 = 480 afterwards.
        Assert.Equal(180, grandchild.rect.Width);

        var wide = Parent();
        wide.sizeDelta = new Vector2(500, 100);
        child.SetParent(wide, false);
        Assert.Equal(480, grandchild.rect.Width);

        // A parent without a rect gives stretched anchors nothing to span, so the width is 0.
        // Adding an Image turns that parent into a rect 100 wide, and the child must pick this up
        // without being touched itself.
        var plain = new SceneObject("plain").Transform;
        var under = Stretched((RectTransform)new SceneObject("under", typeof(RectTransform)).Transform, 0);
        under.SetParent(plain, false);
        Assert.Equal(0, under.rect.Width);
        plain.SceneObject.AddComponent<Image>();
        Assert.Equal(100, under.rect.Width);
    }

    private static RectTransform Stretched(RectTransform rt, float inset)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        // With stretched anchors the size delta is the difference from the parent's size, so an
        // inset on both sides takes off twice its amount.
        rt.sizeDelta = new Vector2(-2 * inset, -2 * inset);
        return rt;
    }

    /// <summary>
    /// Moves the pivot-relative rect into the parent's space. This holds only for a child without
    /// rotation or scale.
    /// </summary>
    private static Rect OffsetRect(RectTransform rt) =>
        new(rt.LocalPosition.X + rt.rect.X, rt.LocalPosition.Y + rt.rect.Y, rt.rect.Width, rt.rect.Height);

    private sealed class DimensionsProbe : Behaviour
    {
        public int Calls;
        public RectTransform? Watched;
        public Rect Seen;

        protected override void OnRectTransformDimensionsChange()
        {
            Calls++;
            // Without a watched rect the probe only counts calls.
            if (Watched is not null)
                Seen = Watched.rect;
        }
    }
}
