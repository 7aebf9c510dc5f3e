namespace Assets.Network.Utility;

public sealed partial class TaskFactory
{
    /// <summary>An action and the whole second since 1970-01-01 UTC from which it may run.</summary>
    public readonly record struct DelayedQueueItem(long time, Action action);
}
