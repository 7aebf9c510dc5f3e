/*
 * Reacts when an item pool hands out, takes back or destroys an instance; PoolItemListeners
 * registers these methods on each template name's pool.
 */
namespace QV.Pool;

public sealed partial class GameObjectPool
{
    private void OnPoolItemBusy(PoolGameObject poolObj, Transform? parent)
    {
        poolObj.OnPoolBusy();
        if (parent is not null)
            poolObj.SetParent(parent, false);
        poolObj.FireBusyEvent();
        ResetPoolGameObject(poolObj);
    }

    private void OnPoolItemFree(PoolGameObject poolObj)
    {
        // Must precede clearing poolContainer below, because RemovePoolObject ignores an instance
        // whose poolContainer is not that container.
        if (poolObj.poolContainer.IsAlive())
            poolObj.poolContainer.RemovePoolObject(poolObj);
        poolObj.FireFreeEvent();
        poolObj.poolContainer = null;
        poolObj.OnPoolFree(false);
    }

    private void OnPoolItemDestroy(PoolGameObject poolObj)
    {
        UnbindDelayObject(poolObj);
        Objects.Destroy(poolObj.SceneObject);
    }
}
