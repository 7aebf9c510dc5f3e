namespace GameEngine;

/// <summary>The wall clock; tests replace it to set the date and time.</summary>
public interface ISystemClock
{
    DateTime UtcNow { get; }

    DateTime Now { get; }
}
