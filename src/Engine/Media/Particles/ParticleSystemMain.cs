namespace GameEngine;

/// <summary>A particle system's main settings: its cycle, what each particle starts with, its pace and its stop action.</summary>
[Serializable]
public sealed class ParticleSystemMain
{
    /// <summary>Seconds of one emission cycle.</summary>
    [Serialized] public float duration = 5f;

    /// <summary>Whether a finished cycle starts again.</summary>
    [Serialized] public bool loop = true;

    [Serialized] public float startLifetime = 5f;

    /// <summary>World units a second along the emission direction.</summary>
    [Serialized] public float startSpeed = 5f;

    /// <summary>Edge of a particle's quad in world units.</summary>
    [Serialized] public float startSize = 1f;

    [Serialized] public Color startColor = Color.White;

    /// <summary>Scales the game's delta for everything the system does.</summary>
    [Serialized] public float simulationSpeed = 1f;

    [Serialized] public int maxParticles = 1000;

    /// <summary>Starts playing when the system is enabled.</summary>
    [Serialized] public bool playOnAwake = true;

    [Serialized] public ParticleSystemStopAction stopAction = ParticleSystemStopAction.None;
}
