namespace UAnimation;

/// <summary>A data asset holding a tween description that tween player entries inherit.</summary>
public sealed class TweenDataObject : DataAsset
{
    public TweenSerialized tweenData = new();
}
