namespace QV.Pool;

/// <summary>The component base of every pooled item: its id in its pool and whether its pool may clean itself.</summary>
public abstract class QVPoolItem : Behaviour
{
    /// <summary>The item's id in its pool, given when the pool creates it.</summary>
    public int poolItemId;

    /// <summary>Set on the template by its designer; the pool's most recently created item decides for the pool.</summary>
    public bool autoClean;
}
