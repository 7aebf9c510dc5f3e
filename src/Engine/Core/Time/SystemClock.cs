namespace GameEngine;

/// <summary>The engine's wall clock. <see cref="Current"/> is the real clock unless a host or test sets another.</summary>
public sealed class SystemClock : ISystemClock
{
    public static readonly SystemClock Real = new();

    private static ISystemClock _current = Real;

    static SystemClock() => Engine.AddResetHandler(() => _current = Real, ResetStage.Platform);

    /// <summary>The clock every wall-time reading of the engine and framework goes through.</summary>
    public static ISystemClock Current
    {
        get => _current;
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }

    public DateTime UtcNow => DateTime.UtcNow;

    public DateTime Now => DateTime.Now;
}
