namespace GameEngine;

/// <summary>
/// Keys of one or more floats (the stride) with their curves: linear to the next key, stepped, or a cubic Bézier
/// over the key interval's unit square. Before the first key the first value holds, after the last the last.
/// A struct, so a timeline holds its keys inline.
/// </summary>
internal readonly struct KeyedValues
{
    private readonly float[] _times;
    private readonly float[] _values;
    private readonly KeyCurve[] _curves;
    private readonly float[] _bezier;

    private const int BezierSamples = 16;

    // Per Bézier key, x(s) at s = 0, 1/16, … 1: a table that finds s near enough for one Newton step to finish.
    private readonly float[] _bezierX;

    public KeyedValues(float[] times, float[] values, KeyCurve[] curves, float[] bezier)
    {
        _times = times;
        _values = values;
        _curves = curves;
        _bezier = bezier;
        Stride = times.Length == 0 ? 0 : values.Length / times.Length;
        _bezierX = Array.IndexOf(curves, KeyCurve.Bezier) < 0 ? [] : new float[curves.Length * (BezierSamples + 1)];
        for (var key = 0; key < curves.Length; key++)
        {
            if (curves[key] != KeyCurve.Bezier)
                continue;
            for (var i = 0; i <= BezierSamples; i++)
                _bezierX[key * (BezierSamples + 1) + i] = (float)Cubic(bezier[key * 4], bezier[key * 4 + 2], i / (double)BezierSamples);
        }
    }

    public int Stride { get; }

    public float LastTime => _times[^1];

    /// <summary>
    /// Finds where <paramref name="time"/> falls: the value offset of the key before it, of the key after it (the
    /// same outside the keys) and the progress between them by the key's curve.
    /// </summary>
    public float Locate(float time, out int from, out int to)
    {
        var times = _times;
        var last = times.Length - 1;
        if (time <= times[0])
        {
            from = to = 0;
            return 0;
        }
        if (time >= times[last])
        {
            from = to = last * Stride;
            return 0;
        }
        var key = KeyBefore(times, time);
        from = key * Stride;
        to = from + Stride;
        return Progress(key, (time - times[key]) / (times[key + 1] - times[key]));
    }

    /// <summary>Value <paramref name="component"/> at the place <see cref="Locate"/> found.</summary>
    public float Value(int from, int to, float progress, int component)
    {
        var a = _values[from + component];
        return a + (_values[to + component] - a) * progress;
    }

    /// <summary>The last key at or before <paramref name="time"/> (which lies inside the keys).</summary>
    internal int KeyBefore(float time) => KeyBefore(_times, time);

    internal static int KeyBefore(float[] times, float time)
    {
        int lo = 0, hi = times.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >>> 1;
            if (times[mid] <= time)
                lo = mid;
            else
                hi = mid;
        }
        return times[hi] <= time ? hi : lo;
    }

    private float Progress(int key, float x)
    {
        switch (_curves[key])
        {
            case KeyCurve.Stepped:
                return 0;
            case KeyCurve.Bezier:
                var k = key * 4;
                return Bezier(_bezier[k], _bezier[k + 1], _bezier[k + 2], _bezier[k + 3], x,
                    _bezierX.AsSpan(key * (BezierSamples + 1), BezierSamples + 1));
            default:
                return x;
        }
    }

    /// <summary>
    /// y of the curve (0,0) (cx1,cy1) (cx2,cy2) (1,1) where its x is <paramref name="x"/>; x control points lie in
    /// [0, 1], so x(s) rises. <paramref name="samples"/> holds x(s) at evenly spaced s from 0 to 1.
    /// </summary>
    internal static float Bezier(float cx1, float cy1, float cx2, float cy2, float x, ReadOnlySpan<float> samples)
    {
        // The bracketing sample, then s by linear interpolation within it.
        int lo = 0, hi = samples.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >>> 1;
            if (samples[mid] <= x)
                lo = mid;
            else
                hi = mid;
        }
        var segment = 1.0 / (samples.Length - 1);
        var span = samples[hi] - samples[lo];
        double sLo = lo * segment, sHi = hi * segment;
        var s = span > 0 ? sLo + (x - samples[lo]) / span * segment : sLo;
        // Newton steps from there, kept inside the bracket so a flat spot cannot throw them out.
        for (var i = 0; i < 8; i++)
        {
            var xs = Cubic(cx1, cx2, s) - x;
            if (Math.Abs(xs) < 1e-7)
                break;
            if (xs > 0)
                sHi = s;
            else
                sLo = s;
            var slope = CubicSlope(cx1, cx2, s);
            var next = slope > 1e-9 ? s - xs / slope : (sLo + sHi) / 2;
            s = next <= sLo || next >= sHi ? (sLo + sHi) / 2 : next;
        }
        return (float)Cubic(cy1, cy2, s);
    }

    private static double Cubic(double c1, double c2, double s)
    {
        var u = 1 - s;
        return 3 * u * u * s * c1 + 3 * u * s * s * c2 + s * s * s;
    }

    private static double CubicSlope(double c1, double c2, double s)
    {
        var u = 1 - s;
        return 3 * u * u * c1 + 6 * u * s * (c2 - c1) + 3 * s * s * (1 - c2);
    }
}
