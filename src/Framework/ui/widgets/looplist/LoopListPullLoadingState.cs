/// <summary>Where a pull-to-load row stands in its cycle.</summary>
public enum LoopListPullLoadingState
{
    None = 0,
    Loaded = 1,
    Pulling = 2,
    Loading = 3,
}
