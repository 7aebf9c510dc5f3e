/*
 * Exercises Mesh as a plain data holder, with no host or rendering. The tests write vertices,
 * texture coordinates, colours and triangles through the span setters or the array properties,
 * then read them back. Vertices are set before triangles throughout, because indices are checked
 * against the vertices present at that moment.
 */
using System.Numerics;
using TestSupport;

namespace GameEngine.Tests.rendering;

public sealed class MeshTests
{
    private static readonly Vector3[] Quad = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)];
    private static readonly int[] QuadTriangles = [0, 1, 2, 2, 3, 0];

    [Fact]
    public void A_mesh_rewritten_through_the_span_setters_allocates_nothing()
    {
        var mesh = new Mesh();
        Span<Vector3> positions = stackalloc Vector3[8];
        Span<Vector2> uvs = stackalloc Vector2[8];
        Span<Color32> colors = stackalloc Color32[8];
        Span<int> triangles = stackalloc int[12];
        // A lambda cannot capture a span, so the measured code works on arrays, allocated here,
        // outside the measurement.
        var pos = positions.ToArray();
        var uv = uvs.ToArray();
        var col = colors.ToArray();
        var tri = triangles.ToArray();

        var bytes = SteadyAllocation.LeastPerWindow(i =>
        {
            // Alternate between one and two quads, so the buffers shrink and grow in place.
            var quads = 1 + (i & 1);
            // An even i fills 4 vertices and 6 indices, an odd one 8 and 12. The second quad's
            // indices are the first's plus 4: 4, 5, 6, 6, 7, 4.
            for (var v = 0; v < quads * 4; v++)
            {
                pos[v] = new Vector3(v + i, v, 0);
                uv[v] = new Vector2(v, i);
                col[v] = new Color32((byte)v, 0, 0, 255);
            }
            for (var q = 0; q < quads; q++)
            {
                for (var k = 0; k < 6; k++)
                    tri[q * 6 + k] = q * 4 + QuadTriangles[k];
            }
            mesh.SetVertices(pos.AsSpan(0, quads * 4));
            mesh.SetUVs(uv.AsSpan(0, quads * 4));
            mesh.SetColors(col.AsSpan(0, quads * 4));
            mesh.SetTriangles(tri.AsSpan(0, quads * 6));
        });

        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Span_setters_keep_exactly_the_content_last_given()
    {
        var mesh = new Mesh();
        // Starts with more than is set later, so any leftover vertex or index would show.
        mesh.SetVertices([.. Quad, .. Quad]);
        mesh.SetTriangles([0, 1, 2, 4, 5, 6]);
        var before = mesh.Version;

        mesh.SetVertices(Quad);
        // One coordinate for four vertices is accepted and stays one; it reads back as a Vector4
        // with zeros for z and w.
        mesh.SetUVs([new Vector2(0.25f, 0.5f)]);
        mesh.SetTriangles(QuadTriangles);

        Assert.Equal(4, mesh.vertexCount);
        Assert.Equal(Quad, mesh.vertices);
        Assert.Equal([new Vector4(0.25f, 0.5f, 0, 0)], mesh.uv);
        Assert.Equal(QuadTriangles, mesh.TriangleData.ToArray());
        Assert.True(mesh.Version > before);
    }

    [Fact]
    public void Array_properties_copy_so_callers_cannot_change_the_mesh_behind_its_back()
    {
        var mesh = new Mesh();
        var given = (Vector3[])Quad.Clone();
        mesh.vertices = given;
        given[0] = new Vector3(9, 9, 9);
        // The getter returns a fresh array, so this write is lost.
        mesh.vertices[1] = new Vector3(9, 9, 9);

        Assert.Equal(Quad, mesh.VertexData.ToArray());
    }

    [Theory]
    [InlineData(new[] { 0, 1 }, typeof(ArgumentException))]
    [InlineData(new[] { 0, 1, 4 }, typeof(ArgumentOutOfRangeException))]
    [InlineData(new[] { 0, -1, 2 }, typeof(ArgumentOutOfRangeException))]
    public void Triangles_must_come_in_threes_and_name_existing_vertices(int[] indices, Type error)
    {
        var mesh = new Mesh();
        mesh.SetVertices(Quad);
        mesh.SetTriangles(QuadTriangles);

        // Assert.Throws wants the exact type, so an ArgumentOutOfRangeException would not pass for
        // the ArgumentException of the first case.
        Assert.Throws(error, () => mesh.SetTriangles(indices));
        Assert.Throws(error, () => mesh.triangles = indices);
        // A refused list leaves the earlier triangles in place.
        Assert.Equal(QuadTriangles, mesh.triangles);
    }
}
