public abstract partial class SpineHelper
{
    /// <summary>The part a controller plays in its <see cref="SpineGroup"/>.</summary>
    public enum SpineRole
    {
        NONE = 0,
        PARENT = 1,
        CHILD = 2,
    }
}
