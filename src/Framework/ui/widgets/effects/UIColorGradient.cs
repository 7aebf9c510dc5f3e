/*
 * Replaces the colour of each vertex in the stream that the base class passes on a mesh rebuild.
 * Whole mode measures the extent of the vertices and then interpolates by position, while Text
 * mode picks end colours from a vertex's place in its quad. Both modes work out a vertical and a
 * horizontal colour and let Pick choose or combine them. Setters go through Set, which asks the
 * graphic to rebuild.
 */
using GameEngine.UI;

namespace QuorvaneUI;

/// <summary>Paints a two-colour gradient, vertical, horizontal or both, over the whole graphic or over each glyph quad.</summary>
public sealed class UIColorGradient : UIMeshEffect
{
    private const int QuadVertices = 6;

    private GradientMeshType _meshType = GradientMeshType.Whole;
    private GradientDirection _direction = GradientDirection.Vertical;
    private Color _colorTop = Color.White;
    private Color _colorBottom = Color.White;
    private Color _colorLeft = Color.White;
    private Color _colorRight = Color.White;

    /// <summary>Whether the gradient spans the graphic's extent or each quad of six stream vertices.</summary>
    public enum GradientMeshType
    {
        Whole = 0,
        Text = 1,
    }

    public enum GradientDirection
    {
        Vertical = 0,
        Horizontal = 1,
        Both = 2,
    }

    [Serialized]
    public GradientMeshType meshType
    {
        get => _meshType;
        set => Set(ref _meshType, value);
    }

    [Serialized]
    public GradientDirection direction
    {
        get => _direction;
        set => Set(ref _direction, value);
    }

    [Serialized]
    public Color colorTop
    {
        get => _colorTop;
        set => Set(ref _colorTop, value);
    }

    [Serialized]
    public Color colorBottom
    {
        get => _colorBottom;
        set => Set(ref _colorBottom, value);
    }

    [Serialized]
    public Color colorLeft
    {
        get => _colorLeft;
        set => Set(ref _colorLeft, value);
    }

    [Serialized]
    public Color colorRight
    {
        get => _colorRight;
        set => Set(ref _colorRight, value);
    }

    public override void ModifyVertices(List<UIVertex> verts)
    {
        // Pick treats every direction other than Vertical and Horizontal as Both, so values above
        // the enumeration are stopped here and leave the vertices unchanged.
        if (!IsActiveAndEnabled || verts is null || verts.Count == 0 || _direction > GradientDirection.Both)
            return;
        if (_meshType == GradientMeshType.Text)
            PaintQuads(verts);
        else if (_meshType == GradientMeshType.Whole)
            PaintWhole(verts);
    }

    private void PaintQuads(List<UIVertex> verts)
    {
        for (var i = 0; i < verts.Count; i++)
        {
            // Stream positions 0, 1, 5 are the top corners; 0, 4, 5 the left ones.
            var corner = i % QuadVertices;
            // Index 7 is corner 1 of the second quad, top but not left, so it takes the top and
            // right colours. This relies on six vertices per quad in a fixed order.
            var top = corner is 0 or 1 or 5;
            var left = corner is 0 or 4 or 5;
            var vertex = verts[i];
            vertex.color = Pick(top ? _colorTop : _colorBottom, left ? _colorLeft : _colorRight).ToColor32();
            verts[i] = vertex;
        }
    }

    private void PaintWhole(List<UIVertex> verts)
    {
        // The extent starts at the local origin, so a graphic drawn above y = 0 still spans from 0.
        float minX = 0, minY = 0, maxX = 0, maxY = 0;
        // The full extent must be known before the first ratio, hence a separate pass. With y from
        // 10 to 30 the extent is 0 to 30, and a vertex at 10 gets the ratio 1/3.
        for (var i = 0; i < verts.Count; i++)
        {
            var p = verts[i].position;
            minX = Math.Min(minX, p.X);
            maxX = Math.Max(maxX, p.X);
            minY = Math.Min(minY, p.Y);
            maxY = Math.Max(maxY, p.Y);
        }
        var width = maxX - minX;
        var height = maxY - minY;
        for (var i = 0; i < verts.Count; i++)
        {
            var vertex = verts[i];
            // An extent of 0 on an axis gives the ratio 0 there rather than a division by 0.
            var ty = height > 0 ? Math.Clamp((vertex.position.Y - minY) / height, 0f, 1f) : 0f;
            var tx = width > 0 ? Math.Clamp((vertex.position.X - minX) / width, 0f, 1f) : 0f;
            // Ratio 0 is the bottom or left colour and 1 the top or right; the clamped ratios keep
            // the unclamped interpolation between the two.
            var vertical = Color.LerpUnclamped(_colorBottom, _colorTop, ty);
            var horizontal = Color.LerpUnclamped(_colorLeft, _colorRight, tx);
            vertex.color = Pick(vertical, horizontal).ToColor32();
            verts[i] = vertex;
        }
    }

    /// <summary>
    /// Both multiplies per channel, so 0.5 and 0.5 give 0.25, and an axis left white does not alter
    /// the other.
    /// </summary>
    private Color Pick(Color vertical, Color horizontal) => _direction switch
    {
        GradientDirection.Vertical => vertical,
        GradientDirection.Horizontal => horizontal,
        _ => vertical * horizontal,
    };
}
