namespace GameEngine;

/// <summary>A monotonic clock in seconds; the frame clocks advance from it.</summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary fixed origin; never decreases.</summary>
    double Now { get; }
}
