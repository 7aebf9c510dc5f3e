namespace GameEngine;

/// <summary>How a particle system emits: a steady rate over its cycle, bursts at set times, within a cone around the object's up axis.</summary>
[Serializable]
public sealed class ParticleSystemEmission
{
    [Serialized] public bool enabled = true;

    /// <summary>Particles a second while the system emits.</summary>
    [Serialized] public float rateOverTime = 10f;

    [Serialized] public List<ParticleBurst> bursts = new();

    /// <summary>Half-angle in degrees of the cone (in the object's xy plane) particles leave in; 0 is straight up.</summary>
    [Serialized] public float angle = 25f;

    /// <summary>Particles start at a random point of a disc of this radius around the object.</summary>
    [Serialized] public float radius;
}
