using System.Numerics;
using GameEngine.UI;
using QV.Pool;

/// <summary>
/// The items of one template: returned items wait active in a temporary list until the frame's end, then
/// inactive in the pooled list; hand-outs take the most recently returned first so a refresh gets its items back.
/// </summary>
public sealed class LoopListItemPool
{
    public SceneObject? mPrefabObj;
    public string mPrefabName = string.Empty;
    public int mInitCreateCount = 1;
    public float mPadding;
    public float mStartPosOffset;
    public readonly List<UILoopListViewItem> mTmpPooledItemList = new();
    public readonly List<UILoopListViewItem> mPooledItemList = new();
    public RectTransform? mItemParent;

    public void Init(SceneObject template, float padding, float startPosOffset, int createCount, RectTransform container)
    {
        mPrefabObj = template;
        mPrefabName = template.Name;
        mInitCreateCount = createCount;
        mPadding = padding;
        mStartPosOffset = startPosOffset;
        mItemParent = container;
        template.SetActive(false);
        GameObjectPoolActiver.ReleasePoolContainerChildren(template);
        for (var i = 0; i < createCount; i++)
            RecycleItemReal(CreateItem());
    }

    public UILoopListViewItem GetItem()
    {
        UILoopListViewItem item;
        if (mTmpPooledItemList.Count > 0)
        {
            item = mTmpPooledItemList[^1];
            mTmpPooledItemList.RemoveAt(mTmpPooledItemList.Count - 1);
        }
        else if (mPooledItemList.Count > 0)
        {
            item = mPooledItemList[^1];
            mPooledItemList.RemoveAt(mPooledItemList.Count - 1);
        }
        else
            item = CreateItem();
        item.isRecycled = false;
        item.padding = mPadding;
        return item;
    }

    public UILoopListViewItem CreateItem()
    {
        var obj = Objects.Instantiate(mPrefabObj!, mItemParent, false);
        obj.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        var item = obj.GetComponent<UILoopListViewItem>() ?? obj.AddComponent<UILoopListViewItem>();
        item.itemPrefabName = mPrefabName;
        item.startPosOffset = mStartPosOffset;
        return item;
    }

    /// <summary>Takes an item back for this frame; it stays active and in place until <see cref="ClearTmpRecycledItem"/>.</summary>
    public void RecycleItem(UILoopListViewItem item)
    {
        item.SceneObject.Name = "pool_item";
        item.isRecycled = true;
        mTmpPooledItemList.Add(item);
    }

    public void ClearTmpRecycledItem()
    {
        for (var i = 0; i < mTmpPooledItemList.Count; i++)
            RecycleItemReal(mTmpPooledItemList[i]);
        mTmpPooledItemList.Clear();
    }

    /// <summary>Destroys every pooled item at once; items the list shows are left alone.</summary>
    public void DestroyAllItem()
    {
        ClearTmpRecycledItem();
        for (var i = 0; i < mPooledItemList.Count; i++)
            Objects.DestroyImmediate(mPooledItemList[i].SceneObject);
        mPooledItemList.Clear();
    }

    internal void RecycleItemReal(UILoopListViewItem item)
    {
        item.SceneObject.SetActive(false);
        item.isRecycled = true;
        mPooledItemList.Add(item);
    }
}
