namespace QV.Pool;

/// <summary>Gives pooled instances and containers beneath an object back before the object is hidden.</summary>
public sealed class GameObjectPoolActiver : Behaviour
{
    /// <summary>Releases every container on the object and beneath it, inactive ones included, while the game runs.</summary>
    public static void ReleasePoolContainerChildren(SceneObject? obj)
    {
        if (!obj.IsAlive() || !GameEnv.INSTANCE.IsGameRunning)
            return;
        foreach (var container in obj.GetComponentsInChildren<GameObjectPoolContainer>(true))
            container.ReleasePoolContainer();
    }

    /// <summary>Releases every pooled instance on the object and beneath it, inactive ones included, while the game runs.</summary>
    public static void ReleasePoolChildren(SceneObject? obj)
    {
        if (!obj.IsAlive() || !GameEnv.INSTANCE.IsGameRunning)
            return;
        foreach (var poolObj in obj.GetComponentsInChildren<PoolGameObject>(true))
            poolObj.Release();
    }

    /// <summary>Activates the object, or releases its containers and then deactivates it.</summary>
    public static void SetActive(SceneObject? obj, bool active)
    {
        if (!obj.IsAlive())
            return;
        if (!active)
            ReleasePoolContainerChildren(obj);
        obj.SetActive(active);
    }

    public void ReleasePoolContainerChildren() => ReleasePoolContainerChildren(SceneObject);

    public void ReleasePoolChildren() => ReleasePoolChildren(SceneObject);

    public void SetActive(bool active) => SetActive(SceneObject, active);
}
