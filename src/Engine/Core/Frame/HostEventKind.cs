namespace GameEngine;

/// <summary>Application events that hosts deliver at the start of a frame.</summary>
public enum HostEventKind
{
    Focus,
    Pause,
    Quit,
    ScreenResize,
}
