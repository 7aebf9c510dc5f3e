namespace UAnimation;

/// <summary>How a tween wraps its normalised time, and whether it completes.</summary>
public enum TweenMode
{
    Once = 0,
    Loop = 1,
    PingPong = 2,
    Clamp = 3,
}
