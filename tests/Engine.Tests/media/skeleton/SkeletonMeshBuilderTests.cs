/*
 * Checks how SkeletonMeshBuilder turns a posed skeleton into vertices, colours, texture
 * coordinates and triangles. Build without a mesh leaves the result in the builder's own
 * Positions, UVs, Colors and Triangles, and Build with a mesh writes it there, so the mesh tests
 * run both and compare them. The builder reads world transforms: after a bone changes,
 * UpdateWorldTransform has to run before Build.
 */
using System.Numerics;

namespace GameEngine.Tests.media.skeleton;

public sealed class SkeletonMeshBuilderTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so changes to this skeleton do not
    /// leak from one test to another. A new skeleton is in its setup pose.
    /// </summary>
    private readonly Skeleton _skeleton = new(SkeletonData.FromJson(SkeletonDocuments.Rig));
    private readonly SkeletonMeshBuilder _builder = new();

    [Fact]
    public void Slots_become_region_quads_and_mesh_triangles_in_draw_order_where_their_bones_are()
    {
        _builder.Build(_skeleton);

        // The torso quad (2 × 4) centred on the hip at (2, 3): top-left, top-right, bottom-right, bottom-left.
        Assert.Equal([new(1, 5, 0), new(3, 5, 0), new(3, 1, 0), new(1, 1, 0)], _builder.Positions[..4].ToArray());
        // The corners are in the same order as the positions, with v = 1 at the top.
        Assert.Equal([new(0, 1, 0, 0), new(1, 1, 0, 0), new(1, 0, 0, 0), new(0, 0, 0, 0)], _builder.UVs[..4].ToArray());
        // The palm follows the arm: at (6, 3), turned 90°, scaled 2 along its x and 0.5 along its y.
        Assert.Equal(new Vector3(6, 3, 0), _builder.Positions[4]);
        // Palm vertex (1, 0) is scaled to (2, 0), turned by 90° to (0, 2) and moved by (6, 3) to
        // (6, 5). Vertex (1, 1) goes through (2, 0.5) and (-0.5, 2) to (5.5, 5).
        Assert.Equal(new Vector3(6, 5, 0), _builder.Positions[5]);
        Assert.Equal(new Vector3(5.5f, 5, 0), _builder.Positions[6]);
        // The palm's own indices 0, 1, 2 are shifted by the four vertices of the quad before it.
        Assert.Equal([0, 1, 2, 2, 3, 0, 4, 5, 6], _builder.Triangles.ToArray());
    }

    [Fact]
    public void Vertex_colour_is_skeleton_times_slot_times_attachment_colour()
    {
        _skeleton.R = 0.5f;
        _skeleton.FindSlot("hand")!.G = 0.5f;

        _builder.Build(_skeleton);

        // Red is 0.5 from the skeleton, green 128 / 255 from the slot and alpha 128 / 255 from the
        // attachment; 0.5 × 255 = 127.5 rounds up to 128.
        Assert.Equal(new Color32(128, 128, 0, 128), _builder.Colors[0]);
        Assert.Equal(new Color32(128, 128, 255, 255), _builder.Colors[4]);
    }

    [Fact]
    public void Hidden_and_invisible_slots_add_nothing_and_the_scale_multiplies_positions()
    {
        // Two ways to be skipped: the body has no attachment, and the hand has one but its alpha
        // is 0.
        _skeleton.FindSlot("body")!.Attachment = null;
        _skeleton.FindSlot("hand")!.A = 0;
        _builder.Build(_skeleton);
        Assert.Equal(0, _builder.VertexCount);

        _skeleton.SetToSetupPose();
        _builder.Build(_skeleton, scale: 100);
        Assert.Equal(new Vector3(100, 500, 0), _builder.Positions[0]);
    }

    [Fact]
    public void Rebuilding_a_moving_skeleton_into_a_mesh_allocates_nothing()
    {
        var tracks = new SkeletonTracks(_skeleton.Data);
        tracks.SetAnimation(0, "Idle", true, false);
        // Blink swaps and then hides the body's attachment, so the measured frames include changes
        // of vertex count and layout as well as movement.
        tracks.SetAnimation(1, "Blink", true, false);
        var mesh = new Mesh();

        var bytes = SteadyAllocation.LeastPerWindow(_ =>
        {
            tracks.Update(0.1f);
            tracks.Apply(_skeleton);
            _skeleton.UpdateWorldTransform();
            _builder.Build(_skeleton, mesh);
        });

        Assert.Equal(0, bytes);
        // The pose has not changed since the last mesh build, so building without a mesh gives the
        // arrays the mesh must hold.
        _builder.Build(_skeleton);
        Assert.Equal(_builder.Positions.ToArray(), mesh.vertices);
        Assert.Equal(_builder.UVs.ToArray(), mesh.uv);
        Assert.Equal(_builder.Colors.ToArray(), mesh.colors32);
        Assert.Equal(_builder.Triangles.ToArray(), mesh.triangles);
    }

    [Fact]
    public void A_mesh_keeps_its_layout_only_while_the_same_attachments_show_and_nobody_else_wrote_it()
    {
        var mesh = new Mesh();
        _builder.Build(_skeleton, mesh);
        var body = _skeleton.FindSlot("body")!;

        body.Attachment = null;
        _builder.Build(_skeleton, mesh);
        // With the quad gone the palm's indices start at 0 again, and its first texture coordinate
        // takes the place of the quad's.
        Assert.Equal([0, 1, 2], mesh.triangles);
        Assert.Equal(new Vector4(0, 0, 0, 0), mesh.uv[0]);

        body.Attachment = _skeleton.Data.Skin.GetAttachment(body.Data.Index, "torso_hit");
        _builder.Build(_skeleton, mesh);
        // Writing to the mesh from outside must make the next Build rewrite triangles and texture
        // coordinates, even though the attachments are the same. The array of 7 has the right
        // length (4 + 3 vertices), so a check of the length alone would miss it.
        mesh.SetTriangles([0, 1, 2]);
        mesh.SetUVs(new Vector2[7]);
        _skeleton.FindBone("hip")!.X = 10;
        _skeleton.UpdateWorldTransform();
        _builder.Build(_skeleton, mesh);

        // Same attachments again: only what moved or changed colour is rewritten.
        _skeleton.FindSlot("hand")!.G = 0.5f;
        _builder.Build(_skeleton, mesh);

        _builder.Build(_skeleton);
        Assert.Equal(_builder.Triangles.ToArray(), mesh.triangles);
        Assert.Equal(_builder.UVs.ToArray(), mesh.uv);
        Assert.Equal(_builder.Positions.ToArray(), mesh.vertices);
        Assert.Equal(_builder.Colors.ToArray(), mesh.colors32);
        // The hip now stands at (10, 3), and the quad of 2 × 4 around it has its top-left corner
        // at (9, 5).
        Assert.Equal(new Vector3(9, 5, 0), mesh.vertices[0]);
        Assert.Equal(128, mesh.colors32[4].G);
    }
}
