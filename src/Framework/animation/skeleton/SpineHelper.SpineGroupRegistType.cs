public abstract partial class SpineHelper
{
    /// <summary>How a controller joins a group: <see cref="AUTO"/> binds to the nearest group at creation.</summary>
    public enum SpineGroupRegistType
    {
        NONE = 0,
        AUTO = 1,
        MANUAL = 2,
    }
}
