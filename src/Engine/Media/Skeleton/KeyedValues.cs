namespace GameEngine;

/// <summary>
/// Keys of one or more floats (the stride) with their curves: linear to the next key, stepped, or a cubic Bézier
/// over the key interval's unit square. Before the first key the first value holds, after the last the last.
/// </summary>
internal sealed class KeyedValues
{
    private readonly float[] _times;
    private readonly float[] _values;
    private readonly KeyCurve[] _curves;
    private readonly float[] _bezier;

    public KeyedValues(float[] times, float[] values, KeyCurve[] curves, float[] bezier)
    {
        _times = times;
        _values = values;
        _curves = curves;
        _bezier = bezier;
        Stride = times.Length == 0 ? 0 : values.Length / times.Length;
    }

    public int Stride { get; }

    public float LastTime => _times[^1];

    /// <summary>Writes the values at <paramref name="time"/> into <paramref name="result"/> (one per stride).</summary>
    public void Evaluate(float time, Span<float> result)
    {
        var times = _times;
        var stride = Stride;
        if (time <= times[0])
        {
            _values.AsSpan(0, stride).CopyTo(result);
            return;
        }
        var last = times.Length - 1;
        if (time >= times[last])
        {
            _values.AsSpan(last * stride, stride).CopyTo(result);
            return;
        }
        var key = KeyBefore(time);
        var p = Progress(key, (time - times[key]) / (times[key + 1] - times[key]));
        int a = key * stride, b = a + stride;
        for (var i = 0; i < stride; i++)
            result[i] = _values[a + i] + (_values[b + i] - _values[a + i]) * p;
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
                return Bezier(_bezier[k], _bezier[k + 1], _bezier[k + 2], _bezier[k + 3], x);
            default:
                return x;
        }
    }

    /// <summary>y of the curve (0,0) (cx1,cy1) (cx2,cy2) (1,1) where its x is <paramref name="x"/>; x control points lie in [0, 1], so x(s) rises.</summary>
    internal static float Bezier(float cx1, float cy1, float cx2, float cy2, float x)
    {
        // Newton steps from s = x, kept inside a bisection bracket so a flat spot cannot throw them out.
        double lo = 0, hi = 1, s = x;
        for (var i = 0; i < 32; i++)
        {
            var xs = Cubic(cx1, cx2, s) - x;
            if (Math.Abs(xs) < 1e-7)
                break;
            if (xs > 0)
                hi = s;
            else
                lo = s;
            var slope = CubicSlope(cx1, cx2, s);
            var next = slope > 1e-9 ? s - xs / slope : (lo + hi) / 2;
            s = next <= lo || next >= hi ? (lo + hi) / 2 : next;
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
