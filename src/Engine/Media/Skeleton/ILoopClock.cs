namespace GameEngine;

/// <summary>A frame loop's own clock, in seconds; skeleton tracks read their time from it when given one.</summary>
public interface ILoopClock
{
    /// <summary>The loop clock's seconds.</summary>
    float Seconds { get; }
}
