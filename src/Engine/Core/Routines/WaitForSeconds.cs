namespace GameEngine;

/// <summary>Yield from a routine to resume after this many seconds of scaled time (never while the scale is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
