namespace GameEngine;

/// <summary>Yield from a routine to resume after this many real seconds.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
