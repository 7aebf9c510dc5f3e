namespace QV.Pool;

public sealed partial class PoolGameObject
{
    /// <summary>How a freed instance is hidden; any other value hides like <see cref="Parent"/>.</summary>
    public enum PoolFreeMode
    {
        /// <summary>Re-parented under its template's root; on busy the request's parent, if any, is applied.</summary>
        Parent = 0,
        /// <summary>Deactivated; activated on busy.</summary>
        Active = 1,
        /// <summary>Moved to the far free position; moved to the world origin on busy.</summary>
        Position = 2,
        None = 3,
    }
}
