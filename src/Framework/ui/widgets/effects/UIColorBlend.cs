/*
 * Recolours the vertices that the base class hands over when the graphic's mesh is rebuilt, giving
 * each one the blend of its own colour and the configured one; changing a setting goes through
 * Set, which requests such a rebuild.
 */
using GameEngine.UI;

namespace QuorvaneUI;

/// <summary>Blends every vertex colour of the graphic with one colour.</summary>
public sealed class UIColorBlend : UIMeshEffect
{
    /// <summary>
    /// Together with the white default colour this paints the graphic plain white until a setting
    /// changes.
    /// </summary>
    private BlendMode _blendMode = BlendMode.Override;
    private Color _color = Color.White;

    /// <summary>How a vertex colour v and the effect's colour c combine, per channel.</summary>
    public enum BlendMode
    {
        Multiply = 0,
        Additive = 1,
        Subtractive = 2,
        Override = 3,
    }

    [Serialized]
    public BlendMode blendMode
    {
        get => _blendMode;
        set => Set(ref _blendMode, value);
    }

    [Serialized]
    public Color color
    {
        get => _color;
        set => Set(ref _color, value);
    }

    public override void ModifyVertices(List<UIVertex> verts)
    {
        if (!IsActiveAndEnabled || verts is null || verts.Count == 0)
            return;
        var c = _color;
        for (var i = 0; i < verts.Count; i++)
        {
            var vertex = verts[i];
            Color v = vertex.color;
            Color blended;
            switch (_blendMode)
            {
                case BlendMode.Multiply:
                    blended = v * c;
                    break;
                case BlendMode.Additive:
                    blended = v + c;
                    break;
                case BlendMode.Subtractive:
                    blended = v - c;
                    break;
                // Replaces alpha too, so the vertex's own transparency is lost.
                case BlendMode.Override:
                    blended = c;
                    break;
                // A value outside the enumeration leaves the vertex as it was.
                default:
                    continue;
            }
            vertex.color = blended.ToColor32();
            verts[i] = vertex;
        }
    }
}
