namespace UAnimation;

/// <summary>Maps normalised progress (0 at the start, 1 at the end) to eased progress; null means no easing.</summary>
public delegate float EaseFunction(float t);
