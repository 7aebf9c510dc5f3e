namespace GameEngine;

/// <summary>How the executor draws one command: the Skia call that suits its shape.</summary>
internal enum DrawPath : byte
{
    /// <summary>Fills a device rectangle with one colour, ignoring clips.</summary>
    Clear,

    /// <summary>Untextured quads of one colour: one <c>DrawRect</c> each.</summary>
    Rects,

    /// <summary>Textured quads of one colour: one <c>DrawImageRect</c> each.</summary>
    ImageRects,

    /// <summary>
    /// One opaque 8-bit image over a whole white quad at full alpha, unfiltered: written by the engine's bilinear
    /// scaler where the target's pixels are in memory and the clip is a rectangle, else one <c>DrawImageRect</c>.
    /// </summary>
    OpaqueImage,

    /// <summary>Textured quads scaled equally in x and y, any colours: one <c>DrawAtlas</c>.</summary>
    Atlas,

    /// <summary>Anything else: the mesh's triangles through <c>DrawVertices</c>.</summary>
    Vertices,
}
