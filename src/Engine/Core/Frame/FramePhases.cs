namespace GameEngine;

/// <summary>
/// Ordered hooks into the frame's phases. Within a phase, callbacks run by ascending order, then in registration
/// order; each is guarded, so one that throws is logged and the others run. Registrations are code wiring: a reset
/// keeps them, and their owners remove them by disposing the registration.
/// </summary>
public static class FramePhases
{
    private static readonly FramePhaseHooks[] Hooks = [new(), new(), new()];

    /// <summary>Adds a callback to a phase; dispose the result to remove it.</summary>
    public static IDisposable Add(FramePhase phase, Action callback, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return HooksOf(phase).Add(callback, order);
    }

    internal static void Run(FramePhase phase) => Hooks[(int)phase].Run();

    private static FramePhaseHooks HooksOf(FramePhase phase) =>
        (uint)phase < (uint)Hooks.Length ? Hooks[(int)phase] : throw new ArgumentOutOfRangeException(nameof(phase), phase, "Not a frame phase.");
}
