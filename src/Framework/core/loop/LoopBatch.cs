/// <summary>
/// Keeps the per-update state of one kind of <see cref="GameLoopChild"/> in flat storage, one slot per child, so a
/// <see cref="GameLoop"/> ticks such a child from its slot without reaching into the child object. The loop still
/// ticks every child in its own place in the order, one entry at a time.
/// </summary>
internal abstract class LoopBatch
{
    /// <summary>One update of the child in <paramref name="slot"/>, as its <see cref="GameLoopChild.LoopUpdate"/> would run it.</summary>
    public abstract void Tick(int slot, int msDelta, int msTime, float sDelta, float sTime);
}
