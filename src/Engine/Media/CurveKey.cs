namespace GameEngine;

/// <summary>One key of a <see cref="KeyframeCurve"/>: a value at a time with its incoming and outgoing slopes.</summary>
[Serializable]
public struct CurveKey
{
    public float time;
    public float value;
    /// <summary>Slope arriving at the key (value per unit of time).</summary>
    public float inTangent;
    /// <summary>Slope leaving the key; infinity holds the value up to the next key.</summary>
    public float outTangent;

    public CurveKey(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }
}
