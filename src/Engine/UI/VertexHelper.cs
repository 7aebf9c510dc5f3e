/*
 * Collects vertices in eight parallel lists, one per channel, and triangles as indices into them.
 * Callers append vertices, quads or streams, may then read and change single vertices by index,
 * and finally take the result through FillMesh or GetUIVertexStream. Entry i of each channel list
 * describes vertex i, so the lists must keep equal lengths; the position count stands for all of
 * them. Clear empties the helper for the next mesh.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace GameEngine.UI;

/// <summary>
/// Builds a UI mesh: vertices (position, colour bytes, UV0–UV3, normal, tangent) and triangle indices.
/// A quad added with <see cref="AddUIVertexQuad"/> is given top-left, top-right, bottom-right,
/// bottom-left and becomes triangles (0, 1, 2) and (2, 3, 0), so its triangle stream reads top-left,
/// top-right, bottom-right, bottom-right, bottom-left, top-left. Lists are kept between uses.
/// </summary>
public sealed class VertexHelper : IDisposable
{
    /// <summary>
    /// Used by the constructor and the short AddVert overloads; the same values as in
    /// UIVertex.simpleVert.
    /// </summary>
    private static readonly Vector3 DefaultNormal = new(0, 0, -1);
    private static readonly Vector4 DefaultTangent = new(1, 0, 0, -1);

    /// <summary>
    /// This list's count is the vertex count that new indices start from and that CheckIndex tests
    /// against, so a channel that falls out of step breaks both.
    /// </summary>
    private readonly List<Vector3> _positions = new();
    private readonly List<Color32> _colors = new();
    private readonly List<Vector4> _uv0 = new();
    private readonly List<Vector4> _uv1 = new();
    private readonly List<Vector4> _uv2 = new();
    private readonly List<Vector4> _uv3 = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector4> _tangents = new();
    private readonly List<int> _indices = new();

    public VertexHelper()
    {
    }

    /// <summary>A helper holding a finished mesh's vertices (missing colours are white) and triangles.</summary>
    public VertexHelper(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var positions = mesh.vertices;
        var colors = mesh.colors32;
        var uv = mesh.uv;
        // Colours and UVs may be shorter than the positions: with 4 positions and 2 colours,
        // vertices 2 and 3 turn white, and missing UVs become zero. The mesh's normals and
        // tangents are not read; the defaults are used.
        for (var i = 0; i < positions.Length; i++)
        {
            AddVert(positions[i], i < colors.Length ? colors[i] : Color32.White, i < uv.Length ? uv[i] : Vector4.Zero,
                Vector4.Zero, Vector4.Zero, Vector4.Zero, DefaultNormal, DefaultTangent);
        }
        // The helper started empty, so the mesh's indices fit without an offset.
        _indices.AddRange(mesh.triangles);
    }

    public int currentVertCount => _positions.Count;

    public int currentIndexCount => _indices.Count;

    /// <summary>
    /// These properties expose the live lists, not copies. Code that adds or removes entries
    /// through them must keep the channels equally long.
    /// </summary>
    internal List<Vector3> Positions => _positions;
    internal List<Color32> Colors => _colors;
    internal List<Vector4> Uv0 => _uv0;
    internal List<int> Indices => _indices;

    /// <summary>
    /// All nine lists are emptied together; indices left behind would point at vertices that no
    /// longer exist. List.Clear keeps the capacity, so refilling to the same size needs no
    /// allocation.
    /// </summary>
    public void Clear()
    {
        _positions.Clear();
        _colors.Clear();
        _uv0.Clear();
        _uv1.Clear();
        _uv2.Clear();
        _uv3.Clear();
        _normals.Clear();
        _tangents.Clear();
        _indices.Clear();
    }

    /// <summary>
    /// The other overloads end here, so a vertex added singly reaches all eight channels.
    /// </summary>
    public void AddVert(Vector3 position, Color32 color, Vector4 uv0, Vector4 uv1, Vector4 uv2, Vector4 uv3, Vector3 normal, Vector4 tangent)
    {
        _positions.Add(position);
        _colors.Add(color);
        _uv0.Add(uv0);
        _uv1.Add(uv1);
        _uv2.Add(uv2);
        _uv3.Add(uv3);
        _normals.Add(normal);
        _tangents.Add(tangent);
    }

    public void AddVert(Vector3 position, Color32 color, Vector4 uv0, Vector4 uv1, Vector3 normal, Vector4 tangent) =>
        AddVert(position, color, uv0, uv1, Vector4.Zero, Vector4.Zero, normal, tangent);

    public void AddVert(Vector3 position, Color32 color, Vector4 uv0) =>
        AddVert(position, color, uv0, Vector4.Zero, Vector4.Zero, Vector4.Zero, DefaultNormal, DefaultTangent);

    /// <summary>
    /// The two coordinates become the X and Y of a four-component UV, with Z and W zero.
    /// </summary>
    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) =>
        AddVert(position, color, new Vector4(uv0, 0, 0));

    public void AddVert(UIVertex v) => AddVert(v.position, v.color, v.uv0, v.uv1, v.uv2, v.uv3, v.normal, v.tangent);

    /// <summary>
    /// Indices are absolute and stored unchecked. One outside the vertex range throws only later,
    /// for example when GetUIVertexStream reads that vertex.
    /// </summary>
    public void AddTriangle(int idx0, int idx1, int idx2)
    {
        _indices.Add(idx0);
        _indices.Add(idx1);
        _indices.Add(idx2);
    }

    /// <summary>Adds a quad given top-left, top-right, bottom-right, bottom-left.</summary>
    public void AddUIVertexQuad(ReadOnlySpan<UIVertex> verts)
    {
        // Entries beyond the fourth are ignored.
        if (verts.Length < 4)
            throw new ArgumentException("A quad needs four vertices.", nameof(verts));
        // Taken before the vertices are added, since the count moves with each one. With 8
        // vertices present, the triangles are (8, 9, 10) and (10, 11, 8).
        var start = _positions.Count;
        for (var i = 0; i < 4; i++)
            AddVert(verts[i]);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Adds vertices and their indices (relative to the first added vertex).</summary>
    public void AddUIVertexStream(List<UIVertex> verts, List<int> indices)
    {
        ArgumentNullException.ThrowIfNull(verts);
        ArgumentNullException.ThrowIfNull(indices);
        // The given indices count from this batch's first vertex; with 8 vertices present, 0, 1, 2
        // are stored as 8, 9, 10.
        var start = _positions.Count;
        for (var i = 0; i < verts.Count; i++)
            AddVert(verts[i]);
        for (var i = 0; i < indices.Count; i++)
            _indices.Add(start + indices[i]);
    }

    /// <summary>Adds a triangle stream: every three vertices form one triangle.</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> verts)
    {
        ArgumentNullException.ThrowIfNull(verts);
        var start = _positions.Count;
        // One or two vertices left over at the end are dropped: 8 vertices give 6, which is two
        // triangles.
        var count = verts.Count - verts.Count % 3;
        var source = CollectionsMarshal.AsSpan(verts)[..count];
        // Outlines hand over thousands of vertices: write the channels' storage directly.
        var positions = Grow(_positions, count);
        // Each list is grown once, before the loop. Lengthening a list again could move its
        // storage and leave the span obtained here pointing at the old array.
        var colors = Grow(_colors, count);
        var uv0 = Grow(_uv0, count);
        var uv1 = Grow(_uv1, count);
        var uv2 = Grow(_uv2, count);
        var uv3 = Grow(_uv3, count);
        var normals = Grow(_normals, count);
        var tangents = Grow(_tangents, count);
        var indices = Grow(_indices, count);
        for (var i = 0; i < source.Length; i++)
        {
            ref readonly var v = ref source[i];
            positions[i] = v.position;
            colors[i] = v.color;
            uv0[i] = v.uv0;
            uv1[i] = v.uv1;
            uv2[i] = v.uv2;
            uv3[i] = v.uv3;
            normals[i] = v.normal;
            tangents[i] = v.tangent;
            // Stream vertices are not shared between triangles, so the indices simply count up
            // from the first new vertex.
            indices[i] = start + i;
        }
    }

    /// <summary>Lengthens <paramref name="list"/> by <paramref name="count"/> and returns the new part of its storage.</summary>
    private static Span<T> Grow<T>(List<T> list, int count)
    {
        var start = list.Count;
        // SetCount does not clear the new slots, so the caller must write each one before the list
        // is read.
        CollectionsMarshal.SetCount(list, start + count);
        return CollectionsMarshal.AsSpan(list)[start..];
    }

    /// <summary>Fills <paramref name="stream"/> with one vertex per index, in index order (the triangle stream).</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        // Earlier contents of the stream are discarded, so the span from Grow covers the whole
        // list and target[i] matches index i.
        stream.Clear();
        var indices = CollectionsMarshal.AsSpan(_indices);
        var target = Grow(stream, indices.Length);
        var positions = CollectionsMarshal.AsSpan(_positions);
        var colors = CollectionsMarshal.AsSpan(_colors);
        var uv0 = CollectionsMarshal.AsSpan(_uv0);
        var uv1 = CollectionsMarshal.AsSpan(_uv1);
        var uv2 = CollectionsMarshal.AsSpan(_uv2);
        var uv3 = CollectionsMarshal.AsSpan(_uv3);
        var normals = CollectionsMarshal.AsSpan(_normals);
        var tangents = CollectionsMarshal.AsSpan(_tangents);
        for (var i = 0; i < indices.Length; i++)
        {
            // A vertex used by several triangles is copied once per use: a quad's 4 vertices and 6
            // indices give 6 stream vertices. Feeding that stream back through
            // AddUIVertexTriangleStream therefore yields 6 separate vertices.
            var index = indices[i];
            // A reference to the slot itself, so the assignments write into the stream's storage.
            // All eight fields are set because the slot starts uninitialised.
            ref var v = ref target[i];
            v.position = positions[index];
            v.color = colors[index];
            v.uv0 = uv0[index];
            v.uv1 = uv1[index];
            v.uv2 = uv2[index];
            v.uv3 = uv3[index];
            v.normal = normals[index];
            v.tangent = tangents[index];
        }
    }

    /// <summary>
    /// Overwrites every field of the caller's vertex, so nothing it held before survives.
    /// SetUIVertex writes the same fields back.
    /// </summary>
    public void PopulateUIVertex(ref UIVertex vertex, int i)
    {
        CheckIndex(i);
        vertex.position = _positions[i];
        vertex.color = _colors[i];
        vertex.uv0 = _uv0[i];
        vertex.uv1 = _uv1[i];
        vertex.uv2 = _uv2[i];
        vertex.uv3 = _uv3[i];
        vertex.normal = _normals[i];
        vertex.tangent = _tangents[i];
    }

    /// <summary>The position of vertex <paramref name="i"/>, for effects that move vertices and keep the rest.</summary>
    public Vector3 GetPosition(int i)
    {
        CheckIndex(i);
        return _positions[i];
    }

    /// <summary>
    /// Indices are left alone, so the move shows in each triangle that uses this vertex.
    /// </summary>
    public void SetPosition(int i, Vector3 position)
    {
        CheckIndex(i);
        _positions[i] = position;
    }

    public void SetUIVertex(UIVertex vertex, int i)
    {
        CheckIndex(i);
        _positions[i] = vertex.position;
        _colors[i] = vertex.color;
        _uv0[i] = vertex.uv0;
        _uv1[i] = vertex.uv1;
        _uv2[i] = vertex.uv2;
        _uv3[i] = vertex.uv3;
        _normals[i] = vertex.normal;
        _tangents[i] = vertex.tangent;
    }

    /// <summary>Replaces the mesh's vertices, colours, first UV channel and triangles with the helper's.</summary>
    public void FillMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.Clear();
        // ToArray hands over separate arrays, so clearing or refilling the helper later does not
        // alter them. UV1 to UV3, normals and tangents are not passed on.
        mesh.vertices = _positions.ToArray();
        mesh.colors32 = _colors.ToArray();
        mesh.uv = _uv0.ToArray();
        mesh.triangles = _indices.ToArray();
    }

    /// <summary>
    /// Only empties the lists; the helper can be filled again afterwards.
    /// </summary>
    public void Dispose() => Clear();

    private void CheckIndex(int i)
    {
        // The cast turns a negative index into a very large number (-1 becomes 4294967295), so one
        // comparison rejects both ends of the range.
        if ((uint)i >= (uint)_positions.Count)
            throw new ArgumentOutOfRangeException(nameof(i), i, $"The helper holds {_positions.Count} vertices.");
    }
}
