namespace GameEngine;

/// <summary>
/// When a reset handler runs: in-flight work is dropped first, then state and registries are cleared, then the
/// platform (clocks, folders, backends) is put back, so the earlier stages may still read the platform.
/// Handlers of one stage run in registration order.
/// </summary>
public enum ResetStage
{
    /// <summary>Queued hand-overs, pending waits, running routines.</summary>
    Work = 0,

    /// <summary>Registries, caches and singletons (the default).</summary>
    State = 1,

    /// <summary>Clocks, application folders, host backends.</summary>
    Platform = 2,
}
