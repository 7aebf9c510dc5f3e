namespace GameEngine;

/// <summary>A tint that runs from <see cref="start"/> to <see cref="end"/> over each particle's life, over its start colour.</summary>
[Serializable]
public sealed class ParticleColorOverLifetime
{
    [Serialized] public bool enabled;
    [Serialized] public Color start = Color.White;
    [Serialized] public Color end = Color.White;

    internal Color Evaluate(float normalizedAge) => enabled ? Color.Lerp(start, end, normalizedAge) : Color.White;
}
