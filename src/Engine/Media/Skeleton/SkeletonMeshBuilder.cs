using System.Numerics;

namespace GameEngine;

/// <summary>
/// Turns a posed skeleton into one triangle mesh: its slots in draw order, region quads and mesh triangles placed
/// by their bones' world transforms, each vertex coloured skeleton × slot × attachment colour. Its buffers are kept
/// and grown only when a larger pose arrives, so rebuilding every frame allocates nothing.
/// </summary>
public sealed class SkeletonMeshBuilder
{
    private Vector3[] _positions = new Vector3[64];
    private Vector2[] _uvs = new Vector2[64];
    private Color32[] _colors = new Color32[64];
    private int[] _triangles = new int[96];

    public int VertexCount { get; private set; }

    public int TriangleIndexCount { get; private set; }

    /// <summary>Vertex positions of the last build, in the skeleton's space times the build's scale.</summary>
    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, VertexCount);

    /// <summary>Texture coordinates of the last build (v up).</summary>
    public ReadOnlySpan<Vector2> UVs => _uvs.AsSpan(0, VertexCount);

    public ReadOnlySpan<Color32> Colors => _colors.AsSpan(0, VertexCount);

    public ReadOnlySpan<int> Triangles => _triangles.AsSpan(0, TriangleIndexCount);

    /// <summary>The atlas texture the last build's attachments are drawn from; null when none has a region.</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>Builds the mesh of the skeleton's current world pose (call <see cref="Skeleton.UpdateWorldTransform"/> first).</summary>
    public void Build(Skeleton skeleton, float scale = 1)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        VertexCount = TriangleIndexCount = 0;
        Texture = null;
        foreach (var slot in skeleton.SlotArray)
        {
            if (slot.Attachment is not { } attachment)
                continue;
            var ac = attachment.Color;
            var a = skeleton.A * slot.A * ac.A;
            if (a <= 0)
                continue;
            var color = new Color32(ToByte(skeleton.R * slot.R * ac.R), ToByte(skeleton.G * slot.G * ac.G),
                ToByte(skeleton.B * slot.B * ac.B), ToByte(a));
            Append(slot.Bone, attachment, color, scale);
            Texture ??= attachment.Region?.Texture;
        }
    }

    /// <summary>Builds the pose and writes it into <paramref name="mesh"/> through its buffer-reusing setters.</summary>
    public void Build(Skeleton skeleton, Mesh mesh, float scale = 1)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        Build(skeleton, scale);
        mesh.SetVertices(Positions);
        mesh.SetUVs(UVs);
        mesh.SetColors(Colors);
        mesh.SetTriangles(Triangles);
    }

    private void Append(SkeletonBone bone, SkeletonAttachment attachment, Color32 color, float scale)
    {
        var local = attachment.LocalVertices;
        var uvs = attachment.UVs;
        var triangles = attachment.Triangles;
        var first = VertexCount;
        var t = TriangleIndexCount;
        Reserve(first + local.Length, t + triangles.Length);
        float ba = bone.A * scale, bb = bone.B * scale, bc = bone.C * scale, bd = bone.D * scale;
        float bx = bone.WorldX * scale, by = bone.WorldY * scale;
        var positions = _positions.AsSpan(first, local.Length);
        for (var i = 0; i < positions.Length && i < local.Length; i++)
        {
            var p = local[i];
            positions[i] = new Vector3(ba * p.X + bb * p.Y + bx, bc * p.X + bd * p.Y + by, 0);
        }
        uvs.CopyTo(_uvs.AsSpan(first));
        _colors.AsSpan(first, local.Length).Fill(color);
        var indices = _triangles.AsSpan(t, triangles.Length);
        for (var i = 0; i < indices.Length && i < triangles.Length; i++)
            indices[i] = first + triangles[i];
        VertexCount = first + local.Length;
        TriangleIndexCount = t + triangles.Length;
    }

    private void Reserve(int vertices, int indices)
    {
        if (_positions.Length < vertices)
        {
            var size = Math.Max(vertices, _positions.Length * 2);
            Array.Resize(ref _positions, size);
            Array.Resize(ref _uvs, size);
            Array.Resize(ref _colors, size);
        }
        if (_triangles.Length < indices)
            Array.Resize(ref _triangles, Math.Max(indices, _triangles.Length * 2));
    }

    // As Color.ToByte (halves to even), through the plain rounding the JIT turns into one instruction.
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
