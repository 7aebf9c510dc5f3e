using System.Numerics;
using GameEngine.Tests.support;

namespace GameEngine.Tests.physics;

[Collection(EngineCollection.Name)]
public sealed class PolygonCollider2DTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    // A "U": 0..30 wide, 0..20 high, with the notch 10..20 × 5..20 cut out of its top.
    private static readonly Vector2[] U =
    [
        new(0, 0), new(30, 0), new(30, 20), new(20, 20), new(20, 5), new(10, 5), new(10, 20), new(0, 20),
    ];

    [Theory]
    [InlineData(5, 10, true)]     // left arm
    [InlineData(25, 15, true)]    // right arm
    [InlineData(15, 2, true)]     // base below the notch
    [InlineData(15, 10, false)]   // inside the notch: concave part
    [InlineData(15, 5.5f, false)] // ray through the notch's floor corners' level
    [InlineData(-1, 10, false)]
    [InlineData(31, 10, false)]
    [InlineData(5, 21, false)]
    public void Even_odd_rule_on_a_concave_polygon_moved_by_its_offset_and_object(float x, float y, bool inside)
    {
        var obj = new SceneObject("area");
        obj.Transform.Position = new Vector3(100, 200, 0);
        var collider = obj.AddComponent<PolygonCollider2D>();
        collider.points = U;
        collider.offset = new Vector2(-3, 4);

        Assert.Equal(inside, collider.OverlapPoint(new Vector2(100 - 3 + x, 200 + 4 + y)));
    }

    [Fact]
    public void A_scaled_and_rotated_object_tests_in_its_local_space()
    {
        var obj = new SceneObject("area");
        obj.Transform.LocalScale = new Vector3(2, 2, 1);
        obj.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var collider = obj.AddComponent<PolygonCollider2D>();
        collider.points = U;

        // Local (5, 10) in the left arm maps to world (-20, 10); local (15, 10) in the notch to (-20, 30).
        Assert.True(collider.OverlapPoint(new Vector2(-20, 10)));
        Assert.False(collider.OverlapPoint(new Vector2(-20, 30)));
    }

    [Fact]
    public void Fewer_than_three_points_contain_nothing()
    {
        var collider = new SceneObject("area").AddComponent<PolygonCollider2D>();
        collider.points = [new(0, 0), new(10, 10)];
        Assert.False(collider.OverlapPoint(new Vector2(5, 5)));
        collider.points = [];
        Assert.False(collider.OverlapPoint(Vector2.Zero));
    }
}
