namespace GameEngine;

/// <summary>How one post to a <see cref="MainThreadQueue"/> is run.</summary>
[Flags]
public enum MainThreadPostOptions
{
    None = 0,

    /// <summary>Posted on the main thread, the callback runs at once inside the call (an exception reaches the caller).</summary>
    RunInlineOnMainThread = 1,

    /// <summary>Posted while a drain runs, it runs in that drain rather than the next one (when nothing posted before it waits).</summary>
    RunInSameDrain = 2,

    /// <summary>If the callback throws, the drain stops there; what follows waits for the next drain.</summary>
    EndDrainOnError = 4,
}
