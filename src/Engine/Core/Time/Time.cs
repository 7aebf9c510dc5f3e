namespace GameEngine;

/// <summary>
/// The frame clocks. Scaled time advances by the real frame time (capped at <see cref="maximumDeltaTime"/>)
/// times <see cref="timeScale"/>; unscaled time by the capped real frame time. Values are read-only
/// outside the frame loop, except the scale and the fixed and maximum steps.
/// </summary>
public static class Time
{
    private static float _timeScale = 1f;

    static Time() => Engine.AddResetHandler(ResetState, ResetStage.Platform);

    public static float deltaTime { get; private set; }

    public static float unscaledDeltaTime { get; private set; }

    public static float time => (float)TimeAsDouble;

    public static double TimeAsDouble { get; private set; }

    public static float unscaledTime => (float)UnscaledTimeAsDouble;

    public static double UnscaledTimeAsDouble { get; private set; }

    /// <summary>Real seconds since the engine started, read from the clock at call time.</summary>
    public static float realtimeSinceStartup => (float)RealtimeSinceStartupAsDouble;

    public static double RealtimeSinceStartupAsDouble => FrameLoop.Clock.Now - FrameLoop.StartRealtime;

    public static int frameCount { get; private set; }

    public static float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The time of the current fixed step: scaled time at which the step falls, advancing by <see cref="fixedDeltaTime"/> per step.</summary>
    public static float fixedTime => (float)FixedTimeAsDouble;

    public static double FixedTimeAsDouble { get; private set; }

    public static float maximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>True while fixed steps run.</summary>
    public static bool inFixedTimeStep { get; internal set; }

    public static float timeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be zero or positive.");
            _timeScale = value;
        }
    }

    /// <summary>Advances the clocks by one frame of the given real duration.</summary>
    internal static void Advance(double realDelta)
    {
        var capped = Math.Min(Math.Max(realDelta, 0), maximumDeltaTime);
        unscaledDeltaTime = (float)capped;
        deltaTime = (float)(capped * _timeScale);
        TimeAsDouble += capped * _timeScale;
        UnscaledTimeAsDouble += capped;
        frameCount++;
    }

    /// <summary>Moves the fixed-step clock on by one step, before that step runs.</summary>
    internal static void AdvanceFixed(double step) => FixedTimeAsDouble += step;

    private static void ResetState()
    {
        FixedTimeAsDouble = 0;
        deltaTime = 0;
        unscaledDeltaTime = 0;
        TimeAsDouble = 0;
        UnscaledTimeAsDouble = 0;
        frameCount = 0;
        _timeScale = 1f;
        fixedDeltaTime = 0.02f;
        maximumDeltaTime = 1f / 3f;
        inFixedTimeStep = false;
    }
}
