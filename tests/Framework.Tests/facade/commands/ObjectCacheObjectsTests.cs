/*
 * Checks the ObjectCache commands that act on scene objects: moving, scaling, reparenting,
 * following, switching on and off, and testing a point against a rectangle. Each test builds its
 * objects, registers components under integer or text keys, runs commands by key and index, then
 * reads the objects directly. Index 0 means the registered component itself. When that component
 * is a registrar made by CommandTarget, index 1 reaches its first listed item, and an index past
 * its listed items reaches the component it was made for. Registrations and objects go through the
 * engine state that CommandTarget sets up and disposes around each test.
 */
using System.Numerics;
using GameEngine.UI;
using QuorvaneUI;

namespace Framework.Tests.facade.commands;

[Collection(EngineCollection.Name)]
public sealed class ObjectCacheObjectsTests : IDisposable
{
    private readonly CommandTarget _t = new();

    public void Dispose() => _t.Dispose();

    // Two orthographic cameras over the same screen looking along +z: the source's view is 5 units half-high at the
    // origin, the destination's 10 units half-high around x = 100. A point seen at (2, 1) by the first lies at twice
    // its offset from the second's centre, at the same depth in front of it.
    private static (SceneObject Dst, SceneObject Src) Cameras()
    {
        var srcCamera = new SceneObject("src camera").AddComponent<Camera>();
        srcCamera.orthographicSize = 5;
        srcCamera.Transform.Position = new Vector3(0, 0, -10);
        ObjectCache.Regist("src camera", srcCamera, false);
        var dstCamera = new SceneObject("dst camera").AddComponent<Camera>();
        dstCamera.orthographicSize = 10;
        dstCamera.Transform.Position = new Vector3(100, 0, -20);
        ObjectCache.Regist("dst camera", dstCamera, false);
        var src = CommandTarget.New("src");
        src.Transform.Position = new Vector3(2, 1, 0);
        ObjectCache.Regist("src", src.Transform, false);
        var dst = CommandTarget.New("dst");
        ObjectCache.Regist("dst", dst.Transform, false);
        return (dst, src);
    }

    // The commands keep the transform beside the entry: an object that swaps its plain transform for a rect one as it
    // becomes UI, or is destroyed, must not leave them driving the old one.
    [Fact]
    public void Transform_commands_follow_the_transform_an_object_swaps_in_and_stop_at_a_destroyed_object()
    {
        // The camera is registered rather than the transform, so the command has to go from a
        // component to its object's transform. This first move runs while the plain transform is
        // still in place, which gives the command an old transform it could wrongly hold on to.
        var obj = new SceneObject("plain");
        ObjectCache.Regist(CommandTarget.Key, obj.AddComponent<Camera>(), false);
        var plain = obj.Transform;
        ObjectCache.SetLocalPosition(CommandTarget.Key, 0, 1, 2, 3);

        // Adding an Image replaces the object's transform with a RectTransform, which takes over
        // the local position. In the next two calls -1 leaves an axis alone, so (1, 2, 3) becomes
        // (4, 2, 3) and a scale of (1, 1, 1) becomes (2, 1, 1).
        obj.AddComponent<Image>();
        ObjectCache.SetLocalPosition(CommandTarget.Key, 0, 4, -1, -1);
        ObjectCache.SetLocalScale(CommandTarget.Key, 0, 2, -1, -1);

        Assert.IsType<RectTransform>(obj.Transform);
        Assert.NotSame(plain, obj.Transform);
        Assert.Equal(new Vector3(4, 2, 3), obj.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 1, 1), obj.Transform.LocalScale);

        // The same object is now also reachable through a registrar. Index 1 moves the first
        // listed item to x = 7, while index 3 lies past the listed items and moves the camera's
        // own object to x = 5.
        var listed = CommandTarget.Registrar(obj.GetComponent<Camera>()!);
        ObjectCache.Regist(CommandTarget.SecondKey, listed, false);
        ObjectCache.SetLocalPosition(CommandTarget.SecondKey, 1, 7, -1, -1);
        ObjectCache.SetLocalPosition(CommandTarget.SecondKey, 3, 5, -1, -1);
        Assert.Equal(7, listed.GetComponent(1)!.Transform.LocalPosition.X);

        // The reference is taken before the object is destroyed, because the last assertion reads
        // the old transform afterwards. It must still hold (5, 2, 3), which shows that neither the
        // direct key nor the registrar's index 5 wrote the 9s into it.
        var rect = obj.Transform;
        Assert.Equal(5, rect.LocalPosition.X);
        Objects.DestroyImmediate(obj);
        ObjectCache.SetLocalPosition(CommandTarget.Key, 0, 9, 9, 9);
        ObjectCache.SetLocalPosition(CommandTarget.SecondKey, 5, 9, 9, 9);
        Assert.Equal(new Vector3(5, 2, 3), rect.LocalPosition);
    }

    /// <summary>
    /// In the first row the source is 10 in front of its camera and 2 off centre in a view 5
    /// half-high. In a view 10 half-high that is an offset of 4, so x = 100 + 4, y = 0 + 2 and z =
    /// -20 + 10. In the other rows one camera key gives no camera, and the result is the source's
    /// own position (2, 1, 0).
    /// </summary>
    [Theory]
    [InlineData("dst camera", "src camera", 104, 2, -10)]
    [InlineData("dst camera", "missing", 2, 1, 0)]
    [InlineData("", "src camera", 2, 1, 0)]
    // A key names the camera itself: one registered through a registration's listed item is no camera.
    [InlineData("dst camera", "listed camera", 2, 1, 0)]
    public void SyncPosition_maps_through_the_screen_with_both_cameras_and_copies_the_world_position_without_one(
        string dstCamera, string srcCamera, float x, float y, float z)
    {
        var (dst, _) = Cameras();
        // This registrar is made for a real camera, so the row that uses it fails to map only
        // because the key names the registrar and not the camera.
        var listed = CommandTarget.Registrar(new SceneObject("listed").AddComponent<Camera>());
        ObjectCache.Regist("listed camera", listed, false);

        ObjectCache.SyncPosition("dst", 0, "src", 0, dstCamera, srcCamera);

        // Compared to three decimals, because the trip through screen space is floating-point work
        // that need not land on the exact value.
        var position = dst.Transform.Position;
        Assert.Equal(x, position.X, 3);
        Assert.Equal(y, position.Y, 3);
        Assert.Equal(z, position.Z, 3);
    }

    /// <summary>
    /// The 100 by 100 rectangle reaches 50 to each side of its centre, so x = 10 is inside and x =
    /// 80 is outside. The two rows without a rectangle ask about the origin, where the object
    /// itself stands, so their false comes from the missing rectangle and not from distance.
    /// </summary>
    [Theory]
    [InlineData("rect", 10, 10, true)]
    [InlineData("rect", 80, 10, false)]
    [InlineData("image on a rect", 10, 10, true)]
    [InlineData("image on a rect", 80, 10, false)]
    [InlineData("plain transform", 0, 0, false)]
    [InlineData("spine on a plain transform", 0, 0, false)]
    public void IsPositionInRect_asks_a_registered_rectangle_or_the_rectangle_of_the_components_object(string registered, float x, float y, bool inside)
    {
        // The cast relies on CommandTarget.New giving its object a rect transform; a bare
        // SceneObject, as used for plain below, has none.
        var rect = (RectTransform)CommandTarget.New("rect").Transform;
        rect.sizeDelta = new Vector2(100, 100);
        var plain = new SceneObject("plain");
        // The last arm catches every name not listed above it, so a new row needs its own arm or
        // it will quietly test the spine component.
        Component component = registered switch
        {
            "rect" => rect,
            "image on a rect" => rect.SceneObject.AddComponent<Image>(),
            "plain transform" => plain.Transform,
            _ => plain.AddComponent<Framework.Tests.support.RecordingSpine>(),
        };
        ObjectCache.Regist(5, component, false);

        Assert.Equal(inside, ObjectCache.IsPositionInRect(5, 0, x, y, 0));
    }

    [Fact]
    public void FollowTarget_follows_a_registered_transform_and_anything_else_clears_the_target()
    {
        var follower = CommandTarget.Add<UIFollower>("follower");
        ObjectCache.Regist(1, follower, false);
        var leader = CommandTarget.New("leader");
        leader.Transform.Position = new Vector3(3, 4, 0);
        ObjectCache.Regist(2, leader.Transform, false);
        var registrar = CommandTarget.Registrar(leader.Transform);
        ObjectCache.Regist(3, registrar, false);

        // The follower jumps to the leader within the command itself: the position is checked
        // without any frame being run in between.
        ObjectCache.FollowTarget(1, 0, 2, 0);
        Assert.Same(leader.Transform, follower.target);
        Assert.Equal(new Vector3(3, 4, 0), follower.Transform.Position);

        // The registration's own component is the leader's transform, but the pair names the registration itself.
        ObjectCache.FollowTarget(1, 0, 3, 0);
        Assert.Null(follower.target);

        // Runs after the target was cleared, so finding a target here proves that this call set
        // it. Index 1 picks the registrar's first listed item instead of the registrar.
        ObjectCache.FollowTarget(1, 0, 3, 1);
        Assert.Same(registrar.GetComponent(1), follower.target);
    }

    [Fact]
    public void SetEnable_switches_behaviours_and_renderers_and_leaves_a_transform_as_it_is()
    {
        var obj = CommandTarget.New("target");
        var image = obj.AddComponent<Image>();
        var renderer = new SceneObject("sprite").AddComponent<SpriteRenderer>();
        ObjectCache.Regist(1, image, false);
        ObjectCache.Regist(2, renderer, false);
        ObjectCache.Regist(3, obj.Transform, false);

        // A transform has no enabled switch. The third call must therefore do nothing, and in
        // particular must not deactivate the whole object, which the ActiveSelf check below
        // guards.
        ObjectCache.SetEnable(1, 0, false);
        ObjectCache.SetEnable(2, 0, false);
        ObjectCache.SetEnable(3, 0, false);

        Assert.False(image.Enabled);
        Assert.False(renderer.Enabled);
        Assert.True(obj.ActiveSelf);
        ObjectCache.SetEnable(1, 0, true);
        Assert.True(image.Enabled);
    }

    /// <summary>
    /// Both switches start on, so a kept switch reads true and only a 0 turns one off. The first
    /// two rows put the 0 in different places, which would reveal swapped arguments: (-1, 0) leaves
    /// grey on and glow off. Numbers above 1 count as on.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, true, false)]
    [InlineData(0, -1, false, true)]
    [InlineData(-1, -1, true, true)]
    [InlineData(5, 7, true, true)]
    public void SetEffectGroup_switches_grey_then_glow_and_minus_one_keeps_a_switch(int isGray, int isGlow, bool grey, bool glow)
    {
        var group = CommandTarget.Add<UIEffectGroup>();
        (group.enableGrey, group.enableGlow) = (true, true);
        ObjectCache.Regist(1, group, false);

        ObjectCache.SetEffectGroup(1, 0, isGray, isGlow);

        Assert.Equal((grey, glow), (group.enableGrey, group.enableGlow));
    }

    [Fact]
    public void SetParent_names_the_object_by_one_pair_and_its_parent_by_another()
    {
        var obj = CommandTarget.New("child");
        obj.Transform.LocalPosition = new Vector3(1, 2, 3);
        var parent = CommandTarget.New("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        ObjectCache.Regist("child", obj.Transform, false);
        ObjectCache.Regist(8, CommandTarget.Registrar(parent.Transform), false);

        // Index 8/5 lies past the registrar's listed items and so names the parent's own
        // transform. The true flag keeps the world position, hence a local x of 1 - 10 = -9. The
        // three -1 values leave the axes alone and the empty name leaves the name alone.
        ObjectCache.SetParent("child", 0, 8, 5, true, -1, -1, -1, "");

        Assert.Same(parent.Transform, obj.Transform.Parent);
        Assert.Equal(new Vector3(-9, 2, 3), obj.Transform.LocalPosition);
        Assert.Equal("child", obj.Name);
    }
}
