using System.Numerics;

namespace GameEngine;

/// <summary>
/// Turns a posed skeleton into one triangle mesh: its slots in draw order, region quads and mesh triangles placed
/// by their bones' world transforms, each vertex coloured skeleton × slot × attachment colour. Its buffers (and a
/// target mesh's) are kept and grown only when a larger pose arrives, so rebuilding every frame allocates nothing.
/// </summary>
public sealed class SkeletonMeshBuilder
{
    // Grown on the first build into the builder; a renderer that builds only into its mesh never needs them.
    private Vector3[] _positions = [];
    private Vector4[] _uvs = [];
    private Color32[] _colors = [];
    private int[] _triangles = [];

    // What the last build into a mesh showed and the colours it wrote, so a pose that only moved rewrites only positions.
    private SkeletonAttachment?[] _layout = [];
    private Vector4[] _layoutColors = [];
    private Texture2D? _layoutTexture;
    private int _layoutCount;
    private Mesh? _layoutMesh;
    private int _layoutVersion;

    /// <summary>Vertices of the last build into the builder.</summary>
    public int VertexCount { get; private set; }

    /// <summary>Triangle indices of the last build into the builder.</summary>
    public int TriangleIndexCount { get; private set; }

    /// <summary>Vertex positions of the last build into the builder, in the skeleton's space times the build's scale.</summary>
    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, VertexCount);

    /// <summary>Texture coordinates of the last build into the builder (x, y; v up).</summary>
    public ReadOnlySpan<Vector4> UVs => _uvs.AsSpan(0, VertexCount);

    public ReadOnlySpan<Color32> Colors => _colors.AsSpan(0, VertexCount);

    public ReadOnlySpan<int> Triangles => _triangles.AsSpan(0, TriangleIndexCount);

    /// <summary>The atlas texture the last build's attachments are drawn from; null when none has a region.</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>Builds the mesh of the skeleton's current world pose into the builder (call <see cref="Skeleton.UpdateWorldTransform"/> first).</summary>
    public void Build(Skeleton skeleton, float scale = 1)
    {
        var (vertices, indices) = Count(skeleton);
        if (_positions.Length < vertices)
        {
            var size = Math.Max(vertices, _positions.Length * 2);
            _positions = new Vector3[size];
            _uvs = new Vector4[size];
            _colors = new Color32[size];
        }
        if (_triangles.Length < indices)
            _triangles = new int[Math.Max(indices, _triangles.Length * 2)];
        FillAll(skeleton, scale, _positions, _uvs, _colors, _triangles, remember: false);
        VertexCount = vertices;
        TriangleIndexCount = indices;
    }

    /// <summary>
    /// Builds the pose straight into <paramref name="mesh"/>, reusing its buffers; the builder's own spans are left as
    /// they were. When the mesh is the one this builder wrote last, unchanged since, and shows the same attachments,
    /// only positions and the colours that changed are written: texture coordinates and triangles stay.
    /// </summary>
    public void Build(Skeleton skeleton, Mesh mesh, float scale = 1)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        ArgumentNullException.ThrowIfNull(mesh);
        if (ReferenceEquals(mesh, _layoutMesh) && mesh.Version == _layoutVersion)
        {
            mesh.RewritePositionsAndColors(out var moved, out var tinted);
            if (FillKept(skeleton, scale, moved, tinted))
            {
                Texture = _layoutTexture;
                _layoutVersion = mesh.Version;
                return;
            }
        }
        var slotCount = skeleton.SlotAttachments.Length;
        if (_layout.Length < slotCount)
        {
            _layout = new SkeletonAttachment?[slotCount];
            _layoutColors = new Vector4[slotCount];
        }
        var (vertices, indices) = Count(skeleton);
        mesh.Rewrite(vertices, indices, out var positions, out var uvs, out var colors, out var triangles);
        FillAll(skeleton, scale, positions, uvs, colors, triangles, remember: true);
        _layoutMesh = mesh;
        _layoutVersion = mesh.Version;
        _layoutTexture = Texture;
    }

    private static (int Vertices, int Indices) Count(Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        int vertices = 0, indices = 0;
        var attachments = skeleton.SlotAttachments;
        var slotColors = skeleton.SlotColors;
        for (var i = 0; i < attachments.Length; i++)
        {
            if (Shows(skeleton, attachments[i], slotColors[i]) is { } attachment)
            {
                vertices += attachment.VertexCount;
                indices += attachment.Triangles.Length;
            }
        }
        return (vertices, indices);
    }

    private static SkeletonAttachment? Shows(Skeleton skeleton, SkeletonAttachment? attachment, Vector4 slotColor) =>
        attachment is not null && skeleton.A * slotColor.W * attachment.Color.A > 0 ? attachment : null;

    /// <summary>Writes every shown attachment; with <paramref name="remember"/>, records what it wrote for <see cref="FillKept"/>.</summary>
    private void FillAll(Skeleton skeleton, float scale, Span<Vector3> positions, Span<Vector4> uvs, Span<Color32> colors, Span<int> triangles, bool remember)
    {
        int v = 0, t = 0, shown = 0;
        Texture = null;
        var tint = new Vector4(skeleton.R, skeleton.G, skeleton.B, skeleton.A);
        var attachments = skeleton.SlotAttachments;
        var slotColors = skeleton.SlotColors;
        for (var slot = 0; slot < attachments.Length; slot++)
        {
            if (Shows(skeleton, attachments[slot], slotColors[slot]) is not { } attachment)
                continue;
            Place(skeleton.Worlds[skeleton.SlotBones[slot]], attachment.LocalVertices, scale, positions[v..]);
            var tinted = tint * slotColors[slot] * (Vector4)attachment.Color;
            colors.Slice(v, attachment.VertexCount).Fill(ToColor32(tinted));
            var localUvs = attachment.UVs;
            for (var i = 0; i < localUvs.Length; i++)
                uvs[v + i] = new Vector4(localUvs[i], 0, 0);
            var own = attachment.Triangles;
            for (var i = 0; i < own.Length; i++)
                triangles[t + i] = v + own[i];
            if (remember)
            {
                _layout[shown] = attachment;
                _layoutColors[shown] = tinted;
            }
            v += attachment.VertexCount;
            t += own.Length;
            shown++;
            Texture ??= attachment.Region?.Texture;
        }
        if (remember)
            _layoutCount = shown;
    }

    /// <summary>
    /// Writes positions, and colours where they changed, while the shown attachments are the ones last written;
    /// false, part-written, as soon as they are not.
    /// </summary>
    private bool FillKept(Skeleton skeleton, float scale, Span<Vector3> positions, Span<Color32> colors)
    {
        int v = 0, shown = 0;
        var tint = new Vector4(skeleton.R, skeleton.G, skeleton.B, skeleton.A);
        var attachments = skeleton.SlotAttachments;
        var slotColors = skeleton.SlotColors;
        for (var slot = 0; slot < attachments.Length; slot++)
        {
            if (Shows(skeleton, attachments[slot], slotColors[slot]) is not { } attachment)
                continue;
            if (shown >= _layoutCount || !ReferenceEquals(_layout[shown], attachment))
                return false;
            Place(skeleton.Worlds[skeleton.SlotBones[slot]], attachment.LocalVertices, scale, positions[v..]);
            var tinted = tint * slotColors[slot] * (Vector4)attachment.Color;
            if (tinted != _layoutColors[shown])
            {
                colors.Slice(v, attachment.VertexCount).Fill(ToColor32(tinted));
                _layoutColors[shown] = tinted;
            }
            v += attachment.VertexCount;
            shown++;
        }
        return shown == _layoutCount;
    }

    private static void Place(in BoneWorld bone, ReadOnlySpan<Vector2> local, float scale, Span<Vector3> positions)
    {
        float a = bone.A * scale, b = bone.B * scale, c = bone.C * scale, d = bone.D * scale;
        float x = bone.X * scale, y = bone.Y * scale;
        positions = positions[..local.Length];
        for (var i = 0; i < positions.Length; i++)
        {
            var p = local[i];
            positions[i] = new Vector3(a * p.X + b * p.Y + x, c * p.X + d * p.Y + y, 0);
        }
    }

    // All four channels at once; rounds halves up, where Color.ToByte rounds them to even.
    private static Color32 ToColor32(Vector4 c)
    {
        c = Vector4.Clamp(c, Vector4.Zero, Vector4.One) * 255f + new Vector4(0.5f);
        return new Color32((byte)c.X, (byte)c.Y, (byte)c.Z, (byte)c.W);
    }
}
