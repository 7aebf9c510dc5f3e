public abstract partial class SpineHelper
{
    /// <summary>How the last animation was started: a queued one-shot, an immediate one-shot or a loop.</summary>
    public enum AnimationType
    {
        NONE = 0,
        IMMEDIATELY = 1,
        LOOP = 2,
    }
}
