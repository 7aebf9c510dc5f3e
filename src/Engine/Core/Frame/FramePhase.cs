namespace GameEngine;

/// <summary>The steps of the frame that engine services hook into through <see cref="FramePhases"/>.</summary>
public enum FramePhase
{
    /// <summary>Step 4: after fixed steps, before pending Starts and Update (pointer raycasts and dispatch).</summary>
    EventSystem = 0,

    /// <summary>Step 9: after end-of-frame destroys (layout and mesh rebuilds of dirty UI).</summary>
    Layout = 1,

    /// <summary>Step 10: drawing the frame, before end-of-frame routines.</summary>
    Render = 2,
}
