/*
 * Ties the item pool of one template name to its GameObjectPool. RequestAsync creates it on a
 * name's first request and stores the pool that CreatePool returns. New instances are loaded and
 * built here, while handing out, freeing and destroying go to the owner's methods.
 */
namespace QV.Pool;

public sealed partial class GameObjectPool
{
    /// <summary>The item-pool listeners of one template name; the folder of the name's first request serves it from then on.</summary>
    public sealed class PoolItemListeners
    {
        public readonly GameObjectPool objectPool;
        public readonly string prefabFolder;
        public readonly string prefabName;
        public readonly Func<Task<PoolGameObject>> createListener;

        public PoolItemListeners(GameObjectPool objectPool, string prefabFolder, string prefabName)
        {
            this.objectPool = objectPool;
            this.prefabFolder = prefabFolder;
            this.prefabName = prefabName;
            createListener = OnPoolItemCreate;
        }

        internal QVPool<PoolGameObject> CreatePool() =>
            new QVPool<PoolGameObject>()
                .SetNewItemListener(createListener)
                .SetFreeItemListener(objectPool.OnPoolItemFree)
                .SetBusyItemListener(objectPool.OnPoolItemBusy)
                .SetDestroyItemListener(objectPool.OnPoolItemDestroy);

        /// <summary>Loads the template and instantiates it under the pool's object; fails when the template cannot be loaded.</summary>
        public async Task<PoolGameObject> OnPoolItemCreate()
        {
            // The parts are only concatenated, so the folder must end with its separator: "ui/"
            // and "Item" give "ui/Item.prefab".
            var path = TemplatePath(prefabFolder, prefabName);
            var template = await GameResLoader.INSTANCE.LoadAssetAsync<ObjectTemplate>(path, GameResLoadMode.None);
            if (template is null)
                throw new InvalidOperationException($"The template '{path}' could not be loaded.");
            // The owner can be destroyed during the await, and the instance needs its Transform as
            // parent.
            if (!objectPool.IsAlive())
                throw new InvalidOperationException($"The object pool was destroyed while the template '{path}' was loading.");
            var obj = Objects.Instantiate(template, objectPool.Transform);
            var poolObj = obj.GetComponent<PoolGameObject>() ?? obj.AddComponent<PoolGameObject>();
            // ReleasePoolObj later looks up the item pool by this name, so it must equal the
            // _poolMap key.
            poolObj.prefabName = prefabName;
            poolObj.gameObjectPool = objectPool;
            objectPool.BindDelayObject(poolObj);
            return poolObj;
        }
    }
}
