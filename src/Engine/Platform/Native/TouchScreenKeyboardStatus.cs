namespace GameEngine;

/// <summary>Where a soft keyboard stands: shown, closed by the user's confirmation, or closed without it.</summary>
public enum TouchScreenKeyboardStatus
{
    Visible = 0,
    Done = 1,
    Canceled = 2,
}
