namespace GameEngine;

/// <summary>What a clip's time does past its end.</summary>
public enum WrapMode
{
    /// <summary>The clip's or animation's own choice; plays once when nothing chose.</summary>
    Default = 0,

    /// <summary>Plays to the end, then stops and rewinds.</summary>
    Once = 1,

    Loop = 2,

    /// <summary>Runs forth and back.</summary>
    PingPong = 4,

    /// <summary>Plays to the end and holds its last frame, still playing.</summary>
    ClampForever = 8,
}
