using System.Numerics;

namespace GameEngine;

/// <summary>A finished triangle mesh: vertex positions, colour bytes, first UV channel and triangle indices.</summary>
/// <remarks>
/// The array properties copy on every get and set. A mesh rewritten every frame goes through the span setters
/// instead, which keep the buffers and grow them only when a larger mesh arrives, and is read back through the
/// read-only spans.
/// </remarks>
public sealed class Mesh : Asset
{
    private Vector3[] _vertices = [];
    private Color32[] _colors = [];
    private Vector4[] _uv = [];
    private int[] _triangles = [];
    private int _vertexCount;
    private int _colorCount;
    private int _uvCount;
    private int _triangleCount;

    public int vertexCount => _vertexCount;

    /// <summary>Moves on with every change of content, so a reader can tell a rewritten mesh from an unchanged one.</summary>
    public int Version { get; private set; }

    public Vector3[] vertices
    {
        get => VertexData.ToArray();
        set => SetVertices(value);
    }

    /// <summary>One colour per vertex, or empty.</summary>
    public Color32[] colors32
    {
        get => ColorData.ToArray();
        set => SetColors(value);
    }

    /// <summary>The first UV channel (x, y used), one per vertex, or empty.</summary>
    public Vector4[] uv
    {
        get => UVData.ToArray();
        set => SetUVs(value);
    }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] triangles
    {
        get => TriangleData.ToArray();
        set => SetTriangles(value);
    }

    public ReadOnlySpan<Vector3> VertexData => _vertices.AsSpan(0, _vertexCount);

    public ReadOnlySpan<Color32> ColorData => _colors.AsSpan(0, _colorCount);

    public ReadOnlySpan<Vector4> UVData => _uv.AsSpan(0, _uvCount);

    public ReadOnlySpan<int> TriangleData => _triangles.AsSpan(0, _triangleCount);

    /// <summary>Replaces the positions, reusing the buffer.</summary>
    public void SetVertices(ReadOnlySpan<Vector3> positions) => Replace(ref _vertices, ref _vertexCount, positions);

    /// <summary>Replaces the colours (one per vertex, or none), reusing the buffer.</summary>
    public void SetColors(ReadOnlySpan<Color32> colors) => Replace(ref _colors, ref _colorCount, colors);

    /// <summary>Replaces the first UV channel, reusing the buffer.</summary>
    public void SetUVs(ReadOnlySpan<Vector4> uvs) => Replace(ref _uv, ref _uvCount, uvs);

    /// <summary>Replaces the first UV channel from two-component coordinates, reusing the buffer.</summary>
    public void SetUVs(ReadOnlySpan<Vector2> uvs)
    {
        Fit(ref _uv, uvs.Length);
        for (var i = 0; i < uvs.Length; i++)
            _uv[i] = new Vector4(uvs[i], 0, 0);
        _uvCount = uvs.Length;
        Version++;
    }

    /// <summary>Replaces the triangles, reusing the buffer; every index must name one of the current vertices.</summary>
    public void SetTriangles(ReadOnlySpan<int> indices)
    {
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Triangle indices come in threes; got {indices.Length}.", nameof(indices));
        foreach (var i in indices)
        {
            if ((uint)i >= (uint)_vertexCount)
                throw new ArgumentOutOfRangeException(nameof(indices), i, $"Index outside the mesh's {_vertexCount} vertices.");
        }
        Fit(ref _triangles, indices.Length);
        indices.CopyTo(_triangles);
        _triangleCount = indices.Length;
        Version++;
    }

    /// <summary>
    /// Sizes every channel for a rewrite in place and hands out its storage: for engine builders that produce valid
    /// triangles themselves, so the mesh is written once instead of built elsewhere and copied in.
    /// </summary>
    internal void Rewrite(int vertexCount, int indexCount, out Span<Vector3> positions, out Span<Vector4> uvs, out Span<Color32> colors, out Span<int> indices)
    {
        Fit(ref _vertices, vertexCount);
        Fit(ref _uv, vertexCount);
        Fit(ref _colors, vertexCount);
        Fit(ref _triangles, indexCount);
        _vertexCount = _uvCount = _colorCount = vertexCount;
        _triangleCount = indexCount;
        Version++;
        positions = _vertices.AsSpan(0, vertexCount);
        uvs = _uv.AsSpan(0, vertexCount);
        colors = _colors.AsSpan(0, vertexCount);
        indices = _triangles.AsSpan(0, indexCount);
    }

    /// <summary>Hands out the positions and colours for a rewrite in place, keeping the counts, UVs and triangles.</summary>
    internal void RewritePositionsAndColors(out Span<Vector3> positions, out Span<Color32> colors)
    {
        Version++;
        positions = _vertices.AsSpan(0, _vertexCount);
        colors = _colors.AsSpan(0, _colorCount);
    }

    public void Clear()
    {
        _vertexCount = _colorCount = _uvCount = _triangleCount = 0;
        Version++;
    }

    private void Replace<T>(ref T[] buffer, ref int count, ReadOnlySpan<T> values)
    {
        Fit(ref buffer, values.Length);
        values.CopyTo(buffer);
        count = values.Length;
        Version++;
    }

    private static void Fit<T>(ref T[] buffer, int length)
    {
        if (buffer.Length < length)
            buffer = new T[Math.Max(length, buffer.Length * 2)];
    }
}
