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
            var a = Clamp(skeleton.A * slot.A * ac.A);
            if (a <= 0)
                continue;
            var color = new Color32(
                Color.ToByte(skeleton.R * slot.R * ac.R), Color.ToByte(skeleton.G * slot.G * ac.G),
                Color.ToByte(skeleton.B * slot.B * ac.B), Color.ToByte(a));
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
        Reserve(first + local.Length, TriangleIndexCount + triangles.Length);
        float ba = bone.A, bb = bone.B, bc = bone.C, bd = bone.D, bx = bone.WorldX, by = bone.WorldY;
        for (var i = 0; i < local.Length; i++)
        {
            var p = local[i];
            _positions[first + i] = new Vector3((ba * p.X + bb * p.Y + bx) * scale, (bc * p.X + bd * p.Y + by) * scale, 0);
            _uvs[first + i] = uvs[i];
            _colors[first + i] = color;
        }
        var t = TriangleIndexCount;
        for (var i = 0; i < triangles.Length; i++)
            _triangles[t + i] = first + triangles[i];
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

    private static float Clamp(float v) => Math.Clamp(v, 0, 1);
}
