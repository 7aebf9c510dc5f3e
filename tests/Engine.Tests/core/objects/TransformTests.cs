/*
 * Checks the transform hierarchy: angles, placement under a parent, lookup by path, sibling order
 * and conversion between local and world space. Most tests build a small chain of objects, write
 * local values and compare the results with numbers worked out by hand. World matrices are instead
 * compared with a product computed in the test from local values alone, so that a stale stored
 * matrix shows up as a difference. Comparisons of floats allow an error below 0.001.
 */
using System.Numerics;
using GameEngine.Tests.support;

namespace GameEngine.Tests.core.objects;

[Collection(EngineCollection.Name)]
public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 0, 90)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 200)]
    [InlineData(0, 270, 0)]
    public void Euler_angles_round_trip_in_zero_to_360(float x, float y, float z)
    {
        var t = new SceneObject("t").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        // The angles must come back as they were written, so 350 may not return as -10 nor 200 as
        // -160, although the rotation would be the same.
        Near(new Vector3(x, y, z), t.LocalEulerAngles);
    }

    [Fact]
    public void Rotation_about_z_turns_x_towards_y()
    {
        var t = new SceneObject("t").Transform;
        t.LocalEulerAngles = new Vector3(0, 0, 90);
        Near(Vector3.UnitY, t.TransformDirection(Vector3.UnitX));
    }

    [Fact]
    public void Set_parent_keeps_world_or_local_placement()
    {
        var parent = new SceneObject("p").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);
        var keepWorld = new SceneObject("w").Transform;
        keepWorld.LocalPosition = new Vector3(1, 2, 3);
        keepWorld.SetParent(parent, worldPositionStays: true);
        // The local position must have been recomputed against the parent's move, scale and turn,
        // since the world position is unchanged.
        Near(new Vector3(1, 2, 3), keepWorld.Position);

        var keepLocal = new SceneObject("l").Transform;
        keepLocal.LocalPosition = new Vector3(1, 0, 0);
        keepLocal.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(1, 0, 0), keepLocal.LocalPosition);
        // The parent's scale turns (1, 0, 0) into (2, 0, 0), its quarter turn about z makes that
        // (0, 2, 0), and its position adds 10 on x.
        Near(new Vector3(10, 2, 0), keepLocal.Position);
        Near(new Vector3(1, 0, 0), parent.InverseTransformPoint(keepLocal.Position));
    }

    [Fact]
    public void Find_takes_direct_children_and_slash_paths_and_sibling_order_is_kept()
    {
        var root = new SceneObject("root").Transform;
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        var deep = new SceneObject("deep").Transform;
        a.SetParent(root);
        b.SetParent(root);
        deep.SetParent(b);
        Assert.Same(a, root.Find("a"));
        Assert.Same(deep, root.Find("b/deep"));
        // A bare name is matched against direct children only; the grandchild needs its path
        // through b.
        Assert.Null(root.Find("deep"));
        b.SetAsFirstSibling();
        Assert.Same(b, root.GetChild(0));
        Assert.Equal(1, a.GetSiblingIndex());
        // The new parent is a descendant of root, so accepting it would close the hierarchy into a
        // loop.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(deep));
    }

    [Fact]
    public void Instance_ids_are_positive_and_unique()
    {
        var ids = Enumerable.Range(0, 100).Select(i => new SceneObject("o" + i).InstanceId).ToArray();
        Assert.All(ids, id => Assert.True(id > 0));
        Assert.Equal(ids.Length, ids.Distinct().Count());
    }

    [Theory]
    [InlineData(0.8f, 0.8f, 0f)]
    [InlineData(0f, 2f, 1f)]
    public void A_transform_flat_along_one_axis_still_converts_points_in_its_plane(float sx, float sy, float sz)
    {
        var parent = new SceneObject("parent").Transform;
        parent.LocalPosition = new Vector3(100, 50, 0);
        parent.LocalEulerAngles = new Vector3(0, 0, 30);
        var flat = new SceneObject("flat").Transform;
        flat.SetParent(parent, false);
        flat.LocalPosition = new Vector3(20, -10, 0);
        flat.LocalScale = new Vector3(sx, sy, sz);
        var child = new SceneObject("child").Transform;
        child.SetParent(flat, false);
        child.LocalPosition = new Vector3(5, 7, 0);

        // The flat axis maps to 0 in the flat transform's space (so to minus the child's offset in the child's); the others come back exactly.
        var local = new Vector3(sx == 0 ? 0 : 12, sy == 0 ? 0 : -9, sz == 0 ? 0 : 4);
        Near(local, flat.InverseTransformPoint(flat.TransformPoint(local)));
        // With a scale of 0 on x, the child's point (0, -9, 4) is (5, -2, 4) in the flat space.
        // The x is lost on the way to world space and comes back as 0, and subtracting the child's
        // offset (5, 7, 0) gives (-5, -9, 4).
        Near(new Vector3(sx == 0 ? -5 : 12, -9, sz == 0 ? 0 : 4), child.InverseTransformPoint(child.TransformPoint(local)));
        Near(new Vector3(sx == 0 ? 0 : 5, 7, 0), flat.InverseTransformPoint(child.Position));
    }
    // A chain root → a → b → leaf; "R:x" reads x's world matrix, "W:x" writes x's position, rotation or scale in turn.
    // Each script leaves some matrices fresh and some stale between writes, where a stale mark can stop too early.
    [Theory]
    [InlineData("R:leaf W:root R:a W:root R:leaf")]
    [InlineData("R:leaf W:b R:root W:root R:leaf R:b")]
    [InlineData("R:leaf W:a W:a R:b W:root W:leaf R:leaf")]
    [InlineData("R:b W:b W:root R:a W:a R:leaf W:b W:b R:leaf")]
    public void World_matrices_follow_every_write_whatever_was_read_between(string script)
    {
        var chain = new Dictionary<string, Transform>();
        Transform? parent = null;
        foreach (var name in new[] { "root", "a", "b", "leaf" })
        {
            var t = new SceneObject(name).Transform;
            // The first pass has a null parent and leaves root at the top; each later link hangs
            // under the one before it.
            t.SetParent(parent, false);
            chain[name] = t;
            parent = t;
        }
        var writes = 0;
        foreach (var step in script.Split(' '))
        {
            var t = chain[step[2..]];
            if (step[0] == 'R')
            {
                // The expected matrix comes from local values only, so computing it does not ask
                // for a world matrix and refresh what the script left stale.
                AssertMatrix(ComposedWorld(t), t.LocalToWorldMatrix);
                continue;
            }
            writes++;
            // The count starts at 1, so the order is rotation, scale, position. In the third
            // script a is turned by 10 degrees, then scaled by 2 on x, root moves by (3, -6, 1),
            // and leaf is turned by 40 degrees.
            switch (writes % 3)
            {
                case 0: t.LocalPosition += new Vector3(writes, -2 * writes, 1); break;
                case 1: t.LocalEulerAngles = new Vector3(0, 0, 10 * writes); break;
                default: t.LocalScale = new Vector3(1 + writes * 0.5f, 1, 1); break;
            }
        }
        foreach (var t in chain.Values)
            AssertMatrix(ComposedWorld(t), t.LocalToWorldMatrix);
    }

    [Fact]
    public void Children_of_a_transform_swapped_for_a_rect_transform_follow_its_moves()
    {
        var parent = new SceneObject("parent").Transform;
        var child = new SceneObject("child").Transform;
        child.SetParent(parent, false);
        child.LocalPosition = new Vector3(1, 2, 0);
        // Reading the world position here gives the child a chance to store it before its parent's
        // transform is replaced, so a missed update would show below.
        Near(new Vector3(1, 2, 0), child.Position);

        parent.SceneObject.AddComponent<UI.Image>();
        // The transform is fetched again from the object because adding the image put a rect
        // transform in place of the one held in the local variable. The child must follow the new
        // one: 1 + 10 gives 11 on x.
        parent.SceneObject.Transform.LocalPosition = new Vector3(10, 0, 0);

        Near(new Vector3(11, 2, 0), child.Position);
    }

    /// <summary>
    /// Multiplies scale, rotation and translation from the transform up to its root.
    /// System.Numerics treats vectors as rows, so the child's matrix stands on the left and each
    /// ancestor is multiplied on the right.
    /// </summary>
    private static Matrix4x4 ComposedWorld(Transform t)
    {
        var m = Matrix4x4.Identity;
        for (var link = t; link is not null; link = link.Parent)
        {
            m *= Matrix4x4.CreateScale(link.LocalScale) * Matrix4x4.CreateFromQuaternion(link.LocalRotation)
                * Matrix4x4.CreateTranslation(link.LocalPosition);
        }
        return m;
    }

    /// <summary>
    /// Compares element by element with an absolute tolerance, since the two sides may round
    /// differently; the message names the first cell that differs.
    /// </summary>
    private static void AssertMatrix(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (var r = 0; r < 4; r++)
        {
            for (var c = 0; c < 4; c++)
                Assert.True(MathF.Abs(expected[r, c] - actual[r, c]) < 1e-3f, $"[{r},{c}]: expected {expected}, got {actual}");
        }
    }
}
