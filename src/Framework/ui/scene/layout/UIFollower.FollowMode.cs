public sealed partial class UIFollower
{
    /// <summary>When the position follows the target on its own.</summary>
    public enum FollowMode
    {
        Awake = 0,
        Enable = 1,
        Update = 2,
    }
}
