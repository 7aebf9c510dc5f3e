/// <summary>One item template of a loop list with the values its pool gives every item.</summary>
[Serializable]
public sealed class LoopListItemConfig
{
    public SceneObject? mItemPrefab;
    public float mPadding;
    public int mInitCreateCount;
    public float mStartPosOffset;
}
