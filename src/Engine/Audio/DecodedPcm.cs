namespace GameEngine;

/// <summary>Decoded sound: interleaved float samples with their channel count and rate.</summary>
internal readonly record struct DecodedPcm(float[] Samples, int Channels, int Frequency);
