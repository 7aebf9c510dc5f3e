namespace GameEngine;

/// <summary>A number of particles emitted at once, at a time into each cycle of the system.</summary>
[Serializable]
public sealed class ParticleBurst
{
    [Serialized] public float time;
    [Serialized] public int count;

    public ParticleBurst()
    {
    }

    public ParticleBurst(float time, int count)
    {
        this.time = time;
        this.count = count;
    }
}
