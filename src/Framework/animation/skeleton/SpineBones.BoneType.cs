public sealed partial class SpineBones
{
    /// <summary>The fixed anchors, each the index of its name in <see cref="BoneNames"/>.</summary>
    public enum BoneType
    {
        ROOT = 0,
        BODY = 1,
        HEAD = 2,
        MISSILE = 3,
        CENTER = 4,
    }
}
