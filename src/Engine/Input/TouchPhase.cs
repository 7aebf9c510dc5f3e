/*
 * Labels the stage a touch is in during one frame.
 */
namespace GameEngine;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}
