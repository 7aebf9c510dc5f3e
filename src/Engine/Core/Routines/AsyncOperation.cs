using System.Runtime.CompilerServices;

namespace GameEngine;

/// <summary>
/// An engine operation that finishes over later frames (scene, pack and asset loads, web requests).
/// Yield it from a routine, await it, or listen to <see cref="completed"/>; completion is raised on the
/// main thread, and a listener added after completion runs at once.
/// </summary>
public class AsyncOperation
{
    private Action<AsyncOperation>? _completed;
    private TaskCompletionSource? _completion;

    public bool isDone { get; private set; }

    /// <summary>Progress from 0 to 1.</summary>
    public float progress { get; protected set; }

    public int priority { get; set; }

    /// <summary>Scene loads hold at progress 0.9 while this is false.</summary>
    public virtual bool allowSceneActivation { get; set; } = true;

    public event Action<AsyncOperation> completed
    {
        add
        {
            if (isDone)
                value(this);
            else
                _completed += value;
        }
        remove => _completed -= value;
    }

    public TaskAwaiter GetAwaiter() => AsTask().GetAwaiter();

    /// <summary>A task that completes when the operation does.</summary>
    public Task AsTask()
    {
        if (isDone)
            return Task.CompletedTask;
        _completion ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        return _completion.Task;
    }

    /// <summary>Marks the operation done and notifies listeners; later calls do nothing.</summary>
    protected internal void Complete()
    {
        if (isDone)
            return;
        progress = 1f;
        isDone = true;
        var listeners = _completed;
        _completed = null;
        Guarded.InvokeEach(listeners, this);
        _completion?.TrySetResult();
    }

    protected internal void SetProgress(float value) => progress = Math.Clamp(value, 0f, 1f);
}
