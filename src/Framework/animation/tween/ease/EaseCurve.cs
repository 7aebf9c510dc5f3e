namespace UAnimation;

/// <summary>A designer-authored ease: a keyframed curve evaluated at the progress.</summary>
public sealed class EaseCurve : DataAsset
{
    public KeyframeCurve curve = new();

    public float Ease(float t) => curve.Evaluate(t);
}
