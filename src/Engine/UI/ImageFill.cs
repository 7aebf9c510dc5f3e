/*
 * Builds the geometry of partly filled images, adding quads to the caller's vertex helper without
 * clearing it. Generate sends horizontal and vertical fills to Linear; for radial ones it picks a
 * pivot, writes the hand directions in clockwise order and calls Sector for each sector the amount
 * reaches. Sector turns two neighbouring hands into one quad. The static arrays are scratch space
 * that radial calls overwrite, so calls must not overlap or run on several threads at once.
 */
using System.Numerics;

namespace GameEngine.UI;

/// <summary>
/// Meshes of partly filled images. Linear fills trim the quad from their origin edge. Radial fills sweep
/// a hand around a pivot (a corner for 90°, an edge's midpoint for 180°, the centre for 360°): the
/// sweep is split into sectors of 90° spanned by two hand directions, and each sector is filled by
/// its share of the amount, with the angle measured in the rect's normalised space.
/// </summary>
internal static class ImageFill
{
    private static readonly Vector2[] Positions = new Vector2[4];
    private static readonly Vector2[] Uvs = new Vector2[4];
    /// <summary>
    /// Five entries, because a full circle has four sectors and repeats its first hand at the end.
    /// Smaller sweeps leave older values in the tail, so only the first count entries are
    /// meaningful.
    /// </summary>
    private static readonly Vector2[] Directions = new Vector2[5];

    public static void Generate(VertexHelper vh, Rect rect, Rect uv, Image.FillMethod method, int origin, float amount, bool clockwise, Color32 color)
    {
        // An amount this small adds no geometry, so a helper the caller has just cleared stays
        // empty.
        if (amount < 0.001f)
            return;
        switch (method)
        {
            case Image.FillMethod.Horizontal:
            case Image.FillMethod.Vertical:
                Linear(vh, rect, uv, method == Image.FillMethod.Horizontal, origin == 1, amount, color);
                return;
        }
        var min = rect.Min;
        var max = rect.Max;
        var centre = rect.Center;
        Vector2 pivot;
        int count;
        switch (method)
        {
            case Image.FillMethod.Radial90:
                // This switch and the one for the hands must agree on each origin; an unlisted
                // number means the bottom-left corner in both.
                pivot = origin switch
                {
                    (int)Image.Origin90.TopLeft => new Vector2(min.X, max.Y),
                    (int)Image.Origin90.TopRight => max,
                    (int)Image.Origin90.BottomRight => new Vector2(max.X, min.Y),
                    _ => min,
                };
                count = 2;
                // Clockwise hands, starting on the edge that comes first going clockwise round the corner.
                (Directions[0], Directions[1]) = origin switch
                {
                    (int)Image.Origin90.TopLeft => (Right(rect), Down(rect)),
                    (int)Image.Origin90.TopRight => (Down(rect), Left(rect)),
                    (int)Image.Origin90.BottomRight => (Left(rect), Up(rect)),
                    _ => (Up(rect), Right(rect)),
                };
                break;
            case Image.FillMethod.Radial180:
                pivot = origin switch
                {
                    (int)Image.Origin180.Left => new Vector2(min.X, centre.Y),
                    (int)Image.Origin180.Top => new Vector2(centre.X, max.Y),
                    (int)Image.Origin180.Right => new Vector2(max.X, centre.Y),
                    _ => new Vector2(centre.X, min.Y),
                };
                count = 3;
                // The hands along the pivot's edge are half the rect long and the one across it is
                // full length, so each of the two sectors covers one half of the rect.
                var half = rect.Size * 0.5f;
                var full = rect.Size;
                switch (origin)
                {
                    case (int)Image.Origin180.Left:
                        (Directions[0], Directions[1], Directions[2]) = (new Vector2(0, half.Y), new Vector2(full.X, 0), new Vector2(0, -half.Y));
                        break;
                    case (int)Image.Origin180.Top:
                        (Directions[0], Directions[1], Directions[2]) = (new Vector2(half.X, 0), new Vector2(0, -full.Y), new Vector2(-half.X, 0));
                        break;
                    case (int)Image.Origin180.Right:
                        (Directions[0], Directions[1], Directions[2]) = (new Vector2(0, -half.Y), new Vector2(-full.X, 0), new Vector2(0, half.Y));
                        break;
                    default:
                        (Directions[0], Directions[1], Directions[2]) = (new Vector2(-half.X, 0), new Vector2(0, full.Y), new Vector2(half.X, 0));
                        break;
                }
                break;
            default:
                pivot = centre;
                count = 5;
                var h = rect.Size * 0.5f;
                Vector2 down = new(0, -h.Y), left = new(-h.X, 0), up = new(0, h.Y), right = new(h.X, 0);
                // Clockwise from the origin: down, left, up, right.
                var start = origin switch
                {
                    (int)Image.Origin360.Right => 3,
                    (int)Image.Origin360.Top => 2,
                    (int)Image.Origin360.Left => 1,
                    _ => 0,
                };
                // The index wraps after four, so the last hand equals the first and closes the
                // circle: for the right origin, start is 3 and the hands run right, down, left,
                // up, right.
                for (var i = 0; i < 5; i++)
                {
                    Directions[i] = ((start + i) % 4) switch
                    {
                        0 => down,
                        1 => left,
                        2 => up,
                        _ => right,
                    };
                }
                break;
        }
        // Only the entries in use are reversed, or leftovers from an earlier call would move to
        // the front. A 360° sweep still starts at its origin, while 90° and 180° sweeps start from
        // the opposite hand.
        if (!clockwise)
            Array.Reverse(Directions, 0, count);
        var sectors = count - 1;
        for (var k = 0; k < sectors; k++)
        {
            // Each sector fills up before the next begins: 0.6 of four sectors is 2.4, which gives
            // shares of 1, 1 and 0.4, and the fourth gets 0 and ends the loop.
            var share = Math.Clamp(amount * sectors - k, 0f, 1f);
            if (share <= 0)
                break;
            Sector(vh, rect, uv, pivot, Directions[k], Directions[k + 1], share, color);
        }
    }

    private static Vector2 Up(Rect r) => new(0, r.Height);
    private static Vector2 Down(Rect r) => new(0, -r.Height);
    private static Vector2 Left(Rect r) => new(-r.Width, 0);
    private static Vector2 Right(Rect r) => new(r.Width, 0);

    private static void Linear(VertexHelper vh, Rect rect, Rect uv, bool horizontal, bool fromEnd, float amount, Color32 color)
    {
        Vector2 min = rect.Min, max = rect.Max, uvMin = uv.Min, uvMax = uv.Max;
        var axis = horizontal ? 0 : 1;
        // Positions and UVs are trimmed by the same fraction, so the texture is cut and not
        // squeezed: for x from 0 to 200, a quarter from the end keeps 150 to 200 and the last
        // quarter of the UV range.
        var length = (max[axis] - min[axis]) * amount;
        var uvLength = (uvMax[axis] - uvMin[axis]) * amount;
        if (fromEnd)
        {
            min[axis] = max[axis] - length;
            uvMin[axis] = uvMax[axis] - uvLength;
        }
        else
        {
            max[axis] = min[axis] + length;
            uvMax[axis] = uvMin[axis] + uvLength;
        }
        UIMesh.AddQuad(vh, min, max, color, uvMin, uvMax);
    }

    /// <summary>
    /// Fills the parallelogram pivot + u·a + v·b (u, v in 0..1) up to the hand at <paramref name="share"/> × 90°
    /// from a towards b: a triangle while the hand meets the far side of a, then a quad through the far corner.
    /// </summary>
    private static void Sector(VertexHelper vh, Rect rect, Rect uv, Vector2 pivot, Vector2 a, Vector2 b, float share, Color32 color)
    {
        Span<Vector2> local = stackalloc Vector2[4];
        if (share >= 1f)
        {
            local[0] = new Vector2(0, 0);
            local[1] = new Vector2(1, 0);
            local[2] = new Vector2(1, 1);
            local[3] = new Vector2(0, 1);
        }
        else
        {
            var angle = share * MathF.PI * 0.5f;
            var (sin, cos) = MathF.SinCos(angle);
            local[0] = new Vector2(0, 0);
            local[1] = new Vector2(1, 0);
            // Dividing by the larger value keeps the ratio within 0..1. A share of 1/3 is 30° and
            // ends at (1, 0.577), doubled so the quad collapses to a triangle; 2/3 is 60°, passes
            // the far corner and ends at (0.577, 1).
            if (cos >= sin)
            {
                local[2] = new Vector2(1, sin / cos);
                local[3] = local[2];
            }
            else
            {
                local[2] = new Vector2(1, 1);
                local[3] = new Vector2(cos / sin, 1);
            }
        }
        for (var i = 0; i < 4; i++)
        {
            var p = pivot + local[i].X * a + local[i].Y * b;
            Positions[i] = p;
            // UVs follow the point's place in the whole rect, not in the sector, so the picture
            // stays still while the hand uncovers it. A rect with no width or height uses 0 to
            // avoid dividing by zero.
            var t = new Vector2(rect.Width == 0 ? 0 : (p.X - rect.X) / rect.Width, rect.Height == 0 ? 0 : (p.Y - rect.Y) / rect.Height);
            Uvs[i] = uv.Min + t * uv.Size;
        }
        UIMesh.AddQuad(vh, Positions, Uvs, color);
    }
}
