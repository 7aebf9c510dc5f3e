namespace GameEngine;

/// <summary>What a particle system does once it stopped (or finished) and its last particle died.</summary>
public enum ParticleSystemStopAction
{
    None = 0,
    Disable = 1,
    Destroy = 2,

    /// <summary>Calls <c>OnParticleSystemStopped</c> on the behaviours of the system's object.</summary>
    Callback = 3,
}
