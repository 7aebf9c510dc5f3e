using System.Numerics;

namespace GameEngine;

/// <summary>A finished triangle mesh: vertex positions, colour bytes, first UV channel and triangle indices.</summary>
public sealed class Mesh : Asset
{
    private Vector3[] _vertices = [];
    private Color32[] _colors = [];
    private Vector4[] _uv = [];
    private int[] _triangles = [];

    public int vertexCount => _vertices.Length;

    public Vector3[] vertices
    {
        get => (Vector3[])_vertices.Clone();
        set => _vertices = (Vector3[])(value ?? []).Clone();
    }

    /// <summary>One colour per vertex, or empty.</summary>
    public Color32[] colors32
    {
        get => (Color32[])_colors.Clone();
        set => _colors = (Color32[])(value ?? []).Clone();
    }

    /// <summary>The first UV channel (x, y used), one per vertex, or empty.</summary>
    public Vector4[] uv
    {
        get => (Vector4[])_uv.Clone();
        set => _uv = (Vector4[])(value ?? []).Clone();
    }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] triangles
    {
        get => (int[])_triangles.Clone();
        set
        {
            var t = value ?? [];
            if (t.Length % 3 != 0)
                throw new ArgumentException($"Triangle indices come in threes; got {t.Length}.", nameof(value));
            foreach (var i in t)
            {
                if ((uint)i >= (uint)_vertices.Length)
                    throw new ArgumentOutOfRangeException(nameof(value), i, $"Index outside the mesh's {_vertices.Length} vertices.");
            }
            _triangles = (int[])t.Clone();
        }
    }

    public void Clear()
    {
        _vertices = [];
        _colors = [];
        _uv = [];
        _triangles = [];
    }
}
