namespace QV.AccountSystem;

/// <summary>Whether play is allowed now (<see cref="None"/>) or not (<see cref="Limit"/>).</summary>
public enum TimelimitStatus
{
    None = 0,
    Limit = 1,
}
