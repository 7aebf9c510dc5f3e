/// <summary>A <see cref="GameLoop"/>'s loop clock (<c>GetSTime(false)</c>) as the clock of skeleton tracks.</summary>
internal sealed class GameLoopSkeletonClock : ILoopClock
{
    public GameLoop? Loop { get; set; }

    public float Seconds => Loop.IsAlive() ? Loop.GetSTime(false) : Time.time;
}
