namespace GameEngine;

/// <summary>How a key runs to the next one.</summary>
internal enum KeyCurve : byte
{
    Linear,
    Stepped,
    Bezier,
}
