namespace GameEngine;

/// <summary>One press (<see cref="Down"/> true) or release of a mouse button (0 left, 1 right, 2 middle).</summary>
public readonly record struct MouseButtonTransition(int Button, bool Down);
