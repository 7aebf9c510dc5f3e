public sealed partial class GameQueueTask
{
    /// <summary>A step list held back while the object was inactive.</summary>
    public sealed class QueueTask(Func<float>?[] taskActionList, int bindID)
    {
        public Func<float>?[] taskActionList { get; } = taskActionList;

        public int bindID { get; } = bindID;
    }
}
