using System.Numerics;

namespace GameEngine;

/// <summary>One touch of this frame.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, int TapCount);
