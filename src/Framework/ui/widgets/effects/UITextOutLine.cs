using System.Numerics;
using GameEngine.UI;

namespace QuorvaneUI;

/// <summary>
/// Draws a text several times in an outline colour around itself: one shadow copy per direction of a
/// circle, the text itself last, on top. A rebuild allocates nothing once warm.
/// </summary>
public sealed class UITextOutLine : Shadow
{
    // 1e-5 squared in 32-bit floats: closer colours count as the same and cost no rebuild.
    private const float SameColorSquared = 9.999999439624929e-11f;
    private const float DegreesToRadians = 0.0174532924f;

    /// <summary>Unit directions per outline count, shared by every outline and never emptied.</summary>
    public static readonly Dictionary<int, List<Vector2>> orientationMap = new();

    private readonly List<UIVertex> _verts = new();
    [Serialized] private Color _outlineColor = new(0, 0, 0, 1);
    [Serialized] public float outlineWidth = 2f;
    [Serialized] public int outlineCount = 5;
    [Serialized] public CanvasGroup? canvasGroup;
    private Color _finalOutlineColor;

    public Color outlineColor => _outlineColor;

    public Color finalOutlineColor => _finalOutlineColor;

    /// <summary>The <paramref name="count"/> directions from (1, 0) counter-clockwise in equal steps, computed once.</summary>
    public static List<Vector2> Directions(int count)
    {
        if (orientationMap.TryGetValue(count, out var directions))
            return directions;
        directions = new List<Vector2>(Math.Max(count, 0));
        for (var i = 0; i < count; i++)
        {
            var angle = 360f / count * DegreesToRadians * i;
            directions.Add(new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        }
        orientationMap[count] = directions;
        return directions;
    }

    public void SetOutlineColor(Color color)
    {
        var d = (Vector4)color - (Vector4)_outlineColor;
        if (d.LengthSquared() < SameColorSquared)
            return;
        _outlineColor = color;
        graphic?.SetVerticesDirty();
    }

    public void SetOutlineColor(float r, float g, float b, float a) => SetOutlineColor(new Color(r, g, b, a));

    public override void ModifyMesh(VertexHelper verts)
    {
        if (!IsActiveAndEnabled)
            return;
        verts.GetUIVertexStream(_verts);
        var directions = Directions(outlineCount);
        var needed = _verts.Count * (directions.Count + 1);
        if (_verts.Capacity < needed)
            _verts.Capacity = needed;
        _finalOutlineColor = _outlineColor;
        if (canvasGroup is not null)
            _finalOutlineColor.A = _outlineColor.A * canvasGroup.alpha;
        var color = _finalOutlineColor.ToColor32();
        var start = 0;
        for (var i = 0; i < directions.Count; i++)
        {
            var end = _verts.Count;
            var d = directions[i];
            ApplyShadow(_verts, color, start, end, d.X * outlineWidth, d.Y * outlineWidth);
            start = end;
        }
        verts.Clear();
        verts.AddUIVertexTriangleStream(_verts);
    }
}
