using System.Numerics;

namespace GameEngine.UI;

/// <summary>A navigation move: the direction and the raw axis values that gave it.</summary>
public sealed class AxisEventData : BaseEventData
{
    public AxisEventData(EventSystem eventSystem) : base(eventSystem)
    {
    }

    public Vector2 moveVector { get; set; }

    public MoveDirection moveDir { get; set; } = MoveDirection.None;
}
