/*
 * Checks how VertexHelper turns quads into triangle streams, takes streams back and edits single
 * vertices. Each vertex carries a tag in its red channel, so its identity can be followed after
 * the order changes.
 */
using System.Numerics;
using GameEngine.UI;

namespace GameEngine.Tests.ui;

public sealed class VertexHelperTests
{
    private static UIVertex At(float x, float y, byte tag)
    {
        var v = UIVertex.simpleVert;
        v.position = new Vector3(x, y, 0);
        v.color = new Color32(tag, 0, 0, 255);
        return v;
    }

    [Fact]
    public void Quad_triangle_stream_reads_top_left_top_right_bottom_right_bottom_right_bottom_left_top_left()
    {
        var vh = new VertexHelper();
        vh.AddUIVertexQuad([At(0, 1, 1), At(1, 1, 2), At(1, 0, 3), At(0, 0, 4)]);
        var stream = new List<UIVertex>();
        vh.GetUIVertexStream(stream);
        Assert.Equal(new byte[] { 1, 2, 3, 3, 4, 1 }, stream.Select(v => v.color.R).ToArray());

        // Rewriting a stream and adding it back keeps one vertex per stream entry.
        vh.Clear();
        // A stream added back is not merged: the two shared corners stay double, giving 6 vertices
        // where the quad had 4.
        vh.AddUIVertexTriangleStream(stream);
        Assert.Equal(6, vh.currentVertCount);
        Assert.Equal(6, vh.currentIndexCount);
        var v = default(UIVertex);
        // Entry 4 of the stream is the bottom-left corner, tag 4, at (0, 0).
        vh.PopulateUIVertex(ref v, 4);
        Assert.Equal(new Vector3(0, 0, 0), v.position);
        v.color = new Color32(9, 9, 9, 9);
        vh.SetUIVertex(v, 4);
        // The list still holds the earlier six entries, so reading 9 at index 4 also proves that
        // the call replaces them instead of appending.
        vh.GetUIVertexStream(stream);
        Assert.Equal(9, stream[4].color.R);
    }

    [Fact]
    public void Moving_a_position_keeps_the_vertexs_other_attributes_and_bad_indices_throw()
    {
        var vh = new VertexHelper();
        vh.AddUIVertexQuad([At(0, 1, 1), At(1, 1, 2), At(1, 0, 3), At(0, 0, 4)]);

        vh.SetPosition(2, vh.GetPosition(2) + new Vector3(5, 0, 0));

        var v = default(UIVertex);
        vh.PopulateUIVertex(ref v, 2);
        Assert.Equal((new Vector3(6, 0, 0), (byte)3), (v.position, v.color.R));
        // Four vertices make 0 to 3 the valid range. ThrowsAny also accepts types derived from
        // ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => vh.GetPosition(4));
        Assert.ThrowsAny<ArgumentException>(() => vh.SetPosition(-1, Vector3.Zero));
    }
}
