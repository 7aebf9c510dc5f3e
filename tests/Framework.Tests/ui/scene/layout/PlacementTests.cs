/*
 * Covers the components that size or place one rectangle or transform from another: the content
 * size fitter, the connect helper and the follower. The fitter tests call SetLayout or CalcSize
 * directly, except the template test, which reads the base size set up on loading. The helper and
 * follower tests mix frame steps with direct changes, because when a component reacts is part of
 * what they check. Components that work on waking are built through LayoutFixture.AddConfigured.
 */
using System.Numerics;
using GameEngine.UI;

namespace Framework.Tests.ui.scene.layout;

[Collection(EngineCollection.Name)]
public sealed class PlacementTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static RectTransform TextChild(Transform parent, float height)
    {
        var rect = LayoutFixture.Rect("text", 80, height, parent);
        rect.SceneObject.AddComponent<Text>();
        return rect;
    }

    /// <summary>
    /// Heights 30 and 40 plus the base 20 give 90, which is raised to the minimum 100; 50 and 60
    /// give 130, which stands.
    /// </summary>
    [Theory]
    [InlineData(30f, 40f, 100f)]
    [InlineData(50f, 60f, 130f)]
    public void Text_children_add_their_rectangle_heights_to_the_base_size_at_least_the_minimum(float first, float second, float expected)
    {
        var rect = LayoutFixture.Rect("list", 100, 10);
        var fitter = LayoutFixture.AddConfigured<UIContentSizeFitter>(rect.SceneObject, f =>
        {
            f._baseSize = 20;
            f._minSize = 100;
            f._sizeChildList.Add(TextChild(rect, first).SceneObject);
            f._sizeChildList.Add(TextChild(rect, second).SceneObject);
            // An empty slot in the list must be skipped and add nothing to the sum.
            f._sizeChildList.Add(null);
        });

        fitter.SetLayout();

        Assert.Equal(expected, rect.rect.Height, 3);
        Assert.Equal(100f, rect.rect.Width, 3);
    }

    /// <summary>
    /// A group is measured by its padding and gaps alone; the 300-high children show that their own
    /// heights stay out of the sum.
    /// </summary>
    [Fact]
    public void A_layout_group_counts_padding_and_spacing_between_the_children_that_take_part()
    {
        var outer = LayoutFixture.Rect("outer", 100, 10);
        var rect = LayoutFixture.Rect("group", 100, 10, outer);
        var group = rect.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(1, 2, 5, 7);
        group.spacing = 10;
        LayoutFixture.Rect("a", 10, 300, rect);
        LayoutFixture.Rect("b", 10, 300, rect);
        LayoutFixture.Rect("ignored", 10, 300, rect).SceneObject.AddComponent<LayoutElement>().ignoreLayout = true;
        LayoutFixture.Rect("inactive", 10, 300, rect).SceneObject.SetActive(false);
        // The fitter sits on the outer rectangle and lists the group as its child, so the group's
        // measure becomes the outer height.
        var fitter = LayoutFixture.AddConfigured<UIContentSizeFitter>(outer.SceneObject, f =>
        {
            f._baseSize = 0;
            f._sizeChildList.Add(rect.SceneObject);
        });

        fitter.SetLayout();

        // Vertical padding 5 + 7 and one gap of 10 between "a" and "b" make 22. The ignored and
        // inactive children add no gap.
        Assert.Equal(22f, outer.rect.Height, 3);
        Assert.Equal(0f, fitter.CalcSize(rect.GetChild(3).SceneObject));
        // With "b" switched off only one child takes part, so the gap goes and the padding of 12
        // remains.
        rect.GetChild(1).SceneObject.SetActive(false);
        Assert.Equal(12f, fitter.CalcSize(rect.SceneObject));
    }

    [Fact]
    public void A_fitter_loaded_from_a_template_takes_its_base_size_from_its_own_group()
    {
        // The reader finds components by type name, so their assembly is registered before the
        // document is read.
        TypeRegistry.RegisterAssembly(typeof(UIContentSizeFitter).Assembly);
        var root = DocumentReader.ReadObject("""
            { "name": "list", "components": [
              { "type": "RectTransform" },
              { "type": "VerticalLayoutGroup", "_spacing": 4 },
              { "type": "UIContentSizeFitter" } ],
              "children": [
                { "name": "a", "components": [ { "type": "RectTransform" } ] },
                { "name": "b", "components": [ { "type": "RectTransform" } ] },
                { "name": "c", "components": [ { "type": "RectTransform" } ] } ] }
            """, "list.json");

        // Three children leave two gaps of 4, and the group has no padding, hence 8.
        Assert.Equal(8f, root.GetComponent<UIContentSizeFitter>()!._baseSize);
    }

    /// <summary>
    /// A child with neither text nor a layout group counts its rectangle: 4 + 30 = 34. The height
    /// of 99 would show up if the wrong axis were read.
    /// </summary>
    [Fact]
    public void Along_the_horizontal_axis_a_plain_child_counts_its_width()
    {
        var rect = LayoutFixture.Rect("row", 10, 10);
        var fitter = LayoutFixture.AddConfigured<UIContentSizeFitter>(rect.SceneObject, f =>
        {
            f._isVertical = false;
            f._baseSize = 4;
            f._sizeChildList.Add(LayoutFixture.Rect("icon", 30, 99, rect).SceneObject);
        });

        fitter.SetLayout();

        Assert.Equal(34f, rect.rect.Width, 3);
    }

    /// <summary>
    /// The distance between centres is half of each size, and spacing is then added towards
    /// positive coordinates on every side. Left gives -(50 + 20) + 5 = -65, Right 50 + 20 + 5 = 75,
    /// Top 25 + 10 + 5 = 40 and Bottom -35 + 5 = -30. The other coordinate keeps its starting 3 or
    /// 7.
    /// </summary>
    [Theory]
    [InlineData(UIConnectHelper.ConnectType.Left, -65f, 7f, -115f)]
    [InlineData(UIConnectHelper.ConnectType.Right, 75f, 7f, 125f)]
    [InlineData(UIConnectHelper.ConnectType.Top, 3f, 40f, 40f)]
    [InlineData(UIConnectHelper.ConnectType.Bottom, 3f, -30f, -30f)]
    public void The_brother_is_placed_beside_its_rectangle_and_again_when_that_resizes(UIConnectHelper.ConnectType side, float x, float y, float coordinateAfterWidening)
    {
        var own = LayoutFixture.Rect("own", 100, 50);
        var brother = LayoutFixture.Rect("brother", 40, 20);
        brother.anchoredPosition = new Vector2(3, 7);
        var helper = own.SceneObject.AddComponent<UIConnectHelper>();
        helper.brother = brother;
        helper.connectType = side;
        helper.spacing = 5;

        _host.Step();
        Assert.Equal(new Vector2(x, y), brother.anchoredPosition);

        // No frame is stepped after this, so the helper has to move the brother during the resize
        // itself. Widening by 100 shifts Left and Right by 50 and leaves Top and Bottom alone.
        own.sizeDelta = new Vector2(200, 50);
        var moved = side is UIConnectHelper.ConnectType.Left or UIConnectHelper.ConnectType.Right ? brother.anchoredPosition.X : brother.anchoredPosition.Y;
        Assert.Equal(coordinateAfterWidening, moved);
    }

    /// <summary>
    /// Awake follows once at creation, Enable at creation and at each re-enabling, Update only when
    /// a frame runs.
    /// </summary>
    [Theory]
    [InlineData(UIFollower.FollowMode.Awake, true, false, false)]
    [InlineData(UIFollower.FollowMode.Enable, true, false, true)]
    [InlineData(UIFollower.FollowMode.Update, false, true, false)]
    public void The_follower_follows_in_its_mode_only(UIFollower.FollowMode mode, bool atCreation, bool afterAFrame, bool afterReEnabling)
    {
        var target = new SceneObject("target").Transform;
        target.Position = new Vector3(10, 20, 30);
        var obj = new SceneObject("follower");
        // The Z of -1 must survive every follow, since the target's Z is ignored unless
        // _ignorePosZ is turned off.
        obj.Transform.Position = new Vector3(0, 0, -1);
        LayoutFixture.AddConfigured<UIFollower>(obj, f =>
        {
            f._target = target;
            f._followMode = mode;
        });
        Assert.Equal(atCreation, obj.Transform.Position == new Vector3(10, 20, -1));

        // The target moves before each check, so a position left from an earlier follow cannot
        // pass for a new one.
        target.Position = new Vector3(1, 2, 3);
        _host.Step();
        Assert.Equal(afterAFrame, obj.Transform.Position == new Vector3(1, 2, -1));

        target.Position = new Vector3(5, 6, 7);
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal(afterReEnabling, obj.Transform.Position == new Vector3(5, 6, -1));
    }

    [Fact]
    public void Setting_a_target_follows_position_and_scale_and_reset_restores_the_origin()
    {
        var target = new SceneObject("target").Transform;
        target.Position = new Vector3(10, 20, 30);
        target.LocalScale = new Vector3(2, 3, 4);
        var follower = new SceneObject("follower").AddComponent<UIFollower>();
        follower._followScale = true;
        follower._ignorePosZ = false;
        follower._originLocalScale = new Vector3(0.5f, 0.5f, 0.5f);

        // Assigning the target follows at once, without a frame. X and Y of the scale are copied
        // while Z stays 1, although the target has 4.
        follower.target = target;
        Assert.Equal(new Vector3(10, 20, 30), follower.Transform.Position);
        Assert.Equal(new Vector3(2, 3, 1), follower.Transform.LocalScale);

        // Reset drops the target, moves to the local zero position and takes the scale from
        // _originLocalScale, not from the scale before following.
        follower.Reset();
        Assert.Null(follower.target);
        Assert.Equal(Vector3.Zero, follower.Transform.LocalPosition);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), follower.Transform.LocalScale);
    }
}
