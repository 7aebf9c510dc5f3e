namespace QV.Pool;

/// <summary>Marks an instance that a template slot made.</summary>
public sealed class PrefabContainerItem : Behaviour
{
    /// <summary>The slot that made the instance.</summary>
    public PrefabContainer? container;

    public void Hide()
    {
        if (container.IsAlive())
            container.Hide();
    }
}
