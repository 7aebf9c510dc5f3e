/*
 * Covers moving, rotating, scaling, reparenting and camera-based positioning of objects through
 * GOUtilsMain. In the coordinate setters -1 means that the axis keeps its current value, so the
 * objects start from distinct values that a keep can reveal. Placed puts an object at local (1, 2,
 * 3) and world (11, 22, 33), which tells the two spaces apart. SyncPosition copies the world
 * position unless both cameras are given, in which case it goes through their views.
 */
using System.Numerics;

namespace Framework.Tests.facade;

[Collection(EngineCollection.Name)]
public sealed class GOUtilsMainTransformsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>An object at local (1, 2, 3) under a parent at (10, 20, 30), so local and world values differ.</summary>
    private static SceneObject Placed()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 20, 30);
        var obj = new SceneObject("obj");
        obj.Transform.SetParent(parent.Transform, false);
        obj.Transform.LocalPosition = new Vector3(1, 2, 3);
        obj.Transform.LocalScale = new Vector3(1, 2, 3);
        return obj;
    }

    /// <summary>
    /// Nearby values do not keep: in the third row -2 and -0.999 are stored while y stays 2. For
    /// Position the kept value is the world one, so (-1, 5, -1) gives (11, 5, 33) rather than (1,
    /// 5, 3).
    /// </summary>
    [Theory]
    [InlineData("LocalPosition", -1f, 5f, -1f, 1f, 5f, 3f)]
    [InlineData("LocalPosition", 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData("LocalPosition", -2f, -1f, -0.999f, -2f, 2f, -0.999f)]
    [InlineData("Position", -1f, 5f, -1f, 11f, 5f, 33f)]
    [InlineData("Position", 4f, -1f, -1f, 4f, 22f, 33f)]
    [InlineData("LocalScale", -1f, -1f, 7f, 1f, 2f, 7f)]
    [InlineData("LocalScale", -1f, -1f, -1f, 1f, 2f, 3f)]
    public void A_coordinate_of_minus_one_keeps_its_current_value(string operation, float x, float y, float z, float ex, float ey, float ez)
    {
        var obj = Placed();

        switch (operation)
        {
            case "LocalPosition":
                GOUtilsMain.SetLocalPosition(obj, x, y, z);
                break;
            case "Position":
                GOUtilsMain.SetPosition(obj, x, y, z);
                break;
            default:
                GOUtilsMain.SetLocalScale(obj, x, y, z);
                break;
        }

        var actual = operation switch
        {
            "LocalPosition" => obj.Transform.LocalPosition,
            "Position" => obj.Transform.Position,
            _ => obj.Transform.LocalScale,
        };
        Assert.Equal(new Vector3(ex, ey, ez), actual);
    }

    [Fact]
    public void SetLocalEulerAngles_keeps_the_current_angle_of_each_axis_given_minus_one()
    {
        var obj = Placed();
        obj.Transform.LocalEulerAngles = new Vector3(10, 40, 50);

        // The start angles all differ, so a kept axis that took its neighbour's value would show.
        GOUtilsMain.SetLocalEulerAngles(obj, 30, -1, -1);

        var angles = obj.Transform.LocalEulerAngles;
        Assert.Equal(30, angles.X, 3);
        Assert.Equal(40, angles.Y, 3);
        Assert.Equal(50, angles.Z, 3);
    }

    /// <summary>
    /// With worldPositionStays the position is first converted to the parent's space: 1 - 10 = -9
    /// and 2 - 20 = -18, with z still 3 because the parent is at 0 there. Given coordinates then
    /// replace the local ones, so the last row ends at (4, -18, 3). Setting them before the
    /// reparenting would let the conversion shift them. A null or empty name keeps the old one.
    /// </summary>
    [Theory]
    [InlineData(true, -1f, -1f, -1f, "", -9f, -18f, 3f, "obj")]
    [InlineData(false, -1f, -1f, -1f, null, 1f, 2f, 3f, "obj")]
    [InlineData(false, -1f, 5f, -1f, "moved", 1f, 5f, 3f, "moved")]
    [InlineData(true, 4f, -1f, -1f, "moved", 4f, -18f, 3f, "moved")]
    public void SetParent_reparents_then_sets_the_given_coordinates_and_name(bool worldPositionStays, float x, float y, float z, string? name,
        float ex, float ey, float ez, string expectedName)
    {
        var obj = new SceneObject("obj");
        obj.Transform.LocalPosition = new Vector3(1, 2, 3);
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 20, 0);

        GOUtilsMain.SetParent(obj, parent, worldPositionStays, x, y, z, name);

        Assert.Same(parent.Transform, obj.Transform.Parent);
        Assert.Equal(new Vector3(ex, ey, ez), obj.Transform.LocalPosition);
        Assert.Equal(expectedName, obj.Name);
    }

    [Fact]
    public void SyncPosition_without_either_camera_copies_the_world_position()
    {
        var src = Placed();
        var dst = new SceneObject("dst");
        var camera = new SceneObject("camera").AddComponent<Camera>();

        GOUtilsMain.SyncPosition(dst, src, camera, null);
        Assert.Equal(new Vector3(11, 22, 33), dst.Transform.Position);

        // Back to zero, so that the second check cannot pass on the position the first call left.
        dst.Transform.Position = Vector3.Zero;
        GOUtilsMain.SyncPosition(dst, src, null, camera);
        Assert.Equal(new Vector3(11, 22, 33), dst.Transform.Position);
    }

    [Fact]
    public void SyncPosition_places_the_object_where_the_other_camera_shows_the_source()
    {
        // Two orthographic cameras over the same screen looking along +z: the source's view is 5 units half-high at the
        // origin, the destination's 10 units half-high around x = 100. A point seen at (2, 1) by the first lies at twice
        // its offset from the second's centre, at the same depth in front of it.
        var srcCamera = new SceneObject("src camera").AddComponent<Camera>();
        srcCamera.orthographicSize = 5;
        srcCamera.Transform.Position = new Vector3(0, 0, -10);
        var dstCamera = new SceneObject("dst camera").AddComponent<Camera>();
        dstCamera.orthographicSize = 10;
        dstCamera.Transform.Position = new Vector3(100, 0, -20);
        var src = new SceneObject("src");
        src.Transform.Position = new Vector3(2, 1, 0);
        var dst = new SceneObject("dst");

        GOUtilsMain.SyncPosition(dst, src, dstCamera, srcCamera);

        // x is 100 + 2 * 10 / 5 = 104 and y is 1 * 10 / 5 = 2. The source lies 10 in front of its
        // camera at z -10, so the result lies 10 in front of z -20, at -10.
        var position = dst.Transform.Position;
        Assert.Equal(104, position.X, 3);
        Assert.Equal(2, position.Y, 3);
        Assert.Equal(-10, position.Z, 3);
    }

    [Fact]
    public void Transform_operations_on_missing_objects_do_nothing()
    {
        var gone = new SceneObject("gone");
        Objects.DestroyImmediate(gone);
        var obj = Placed();
        var parent = obj.Transform.Parent!;

        GOUtilsMain.SetLocalPosition(gone, 1, 1, 1);
        GOUtilsMain.SetPosition(null, 1, 1, 1);
        GOUtilsMain.SetLocalEulerAngles(null, 1, 1, 1);
        GOUtilsMain.SetLocalScale(gone, 1, 1, 1);
        GOUtilsMain.SyncPosition(obj, null, null, null);
        GOUtilsMain.SyncPosition(gone, obj, null, null);
        // The new parent is destroyed, so the whole call is dropped: besides the parent, the zero
        // coordinates and the new name must leave obj as it was.
        GOUtilsMain.SetParent(obj, gone, false, 0, 0, 0, "renamed");
        GOUtilsMain.SetParent(null, obj, false, 0, 0, 0, "renamed");

        Assert.Same(parent, obj.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), obj.Transform.LocalPosition);
        Assert.Equal("obj", obj.Name);
    }
}
