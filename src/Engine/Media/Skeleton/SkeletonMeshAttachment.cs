using System.Numerics;

namespace GameEngine;

/// <summary>
/// A textured triangle mesh that follows its slot's bone rigidly: vertices in the bone's space, texture
/// coordinates given within the region (0 to 1, v up) and kept as coordinates of the atlas texture.
/// </summary>
public sealed class SkeletonMeshAttachment : SkeletonAttachment
{
    internal SkeletonMeshAttachment(string name, SkeletonAtlasRegion? region, Color color, Vector2[] vertices, Vector2[] regionUVs, int[] triangles)
        : base(name, region, color, vertices, InTexture(region, regionUVs), triangles)
    {
    }
}
