namespace GameEngine;

/// <summary>Which clock a frame delay counts.</summary>
public enum DelayKind
{
    /// <summary>Scaled frame time: stands still at time scale 0.</summary>
    Scaled,

    /// <summary>Unscaled frame time.</summary>
    Unscaled,

    /// <summary>Real time read from the clock.</summary>
    Realtime,
}
