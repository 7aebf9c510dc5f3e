namespace GameEngine;

/// <summary>
/// A curve through keys kept sorted by time (equal times in the order given), evaluated as a cubic Hermite
/// spline between neighbouring keys. Outside the keys it holds the first or last value; with no key it is 0.
/// An infinite out-tangent of a key, or in-tangent of the next, makes that segment a step. Stored in documents
/// as <c>{ "keys": [ { "time", "value", "inTangent", "outTangent" } ] }</c>.
/// </summary>
[Serializable]
public sealed class KeyframeCurve : ISerializationCallbacks
{
    [Serialized] private List<CurveKey> keys;

    public KeyframeCurve() => keys = new List<CurveKey>();

    public KeyframeCurve(params CurveKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        this.keys = new List<CurveKey>(keys);
        SortKeys();
    }

    public IReadOnlyList<CurveKey> Keys => keys;

    public int Length => keys.Count;

    /// <summary>Inserts the key after any key of the same time; returns its index.</summary>
    public int AddKey(CurveKey key)
    {
        var index = keys.Count;
        while (index > 0 && keys[index - 1].time > key.time)
            index--;
        keys.Insert(index, key);
        return index;
    }

    public void RemoveKey(int index) => keys.RemoveAt(index);

    public float Evaluate(float t)
    {
        var count = keys.Count;
        if (count == 0)
            return 0f;
        var first = keys[0];
        if (count == 1 || t <= first.time)
            return first.value;
        var last = keys[count - 1];
        if (t >= last.time)
            return last.value;

        // The segment [left, right) holding t: right is the first key later than t.
        int lo = 0, hi = count - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >>> 1;
            if (keys[mid].time <= t)
                lo = mid;
            else
                hi = mid;
        }
        return Interpolate(keys[lo], keys[hi], t);
    }

    private static float Interpolate(CurveKey left, CurveKey right, float t)
    {
        var m0 = left.outTangent;
        var m1 = right.inTangent;
        if (float.IsInfinity(m0) || float.IsInfinity(m1))
            return left.value;
        var dt = right.time - left.time;
        var s = (t - left.time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * left.value + h10 * dt * m0 + h01 * right.value + h11 * dt * m1;
    }

    void ISerializationCallbacks.OnBeforeSerialize()
    {
    }

    void ISerializationCallbacks.OnAfterDeserialize()
    {
        keys ??= new List<CurveKey>();
        SortKeys();
    }

    // Insertion sort: stable, and key lists are short and usually sorted already.
    private void SortKeys()
    {
        for (var i = 1; i < keys.Count; i++)
        {
            var key = keys[i];
            var j = i - 1;
            while (j >= 0 && keys[j].time > key.time)
            {
                keys[j + 1] = keys[j];
                j--;
            }
            keys[j + 1] = key;
        }
    }
}
