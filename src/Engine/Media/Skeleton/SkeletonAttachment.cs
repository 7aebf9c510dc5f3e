namespace GameEngine;

/// <summary>What a slot shows: a region quad or a mesh, drawn from an atlas region in the attachment's colour.</summary>
public abstract class SkeletonAttachment
{
    private protected SkeletonAttachment(string name, SkeletonAtlasRegion? region, Color color)
    {
        Name = name;
        Region = region;
        Color = color;
    }

    public string Name { get; }

    /// <summary>The atlas region it is drawn from; null when the data was read without an atlas (drawn untextured).</summary>
    public SkeletonAtlasRegion? Region { get; }

    public Color Color { get; }

    /// <summary>Vertices the attachment adds to a mesh.</summary>
    public abstract int VertexCount { get; }

    /// <summary>Triangle indices (within the attachment's own vertices).</summary>
    public abstract ReadOnlySpan<int> Triangles { get; }

    /// <summary>Texture coordinates of the vertices within the atlas texture (v up).</summary>
    public abstract ReadOnlySpan<System.Numerics.Vector2> UVs { get; }

    /// <summary>Vertex positions in the bone's space.</summary>
    public abstract ReadOnlySpan<System.Numerics.Vector2> LocalVertices { get; }
}
