/// <summary>How a running text moves: a marquee of queued messages, or an overflow scroll of a text wider than its window.</summary>
public enum UIRunTextType
{
    HorseRace = 0,
    SpillRun = 1,
}
