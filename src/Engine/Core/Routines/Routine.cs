using System.Collections;

namespace GameEngine;

/// <summary>
/// A running routine: an enumerator stepped by the frame loop, resuming when what it yielded is done.
/// Nested enumerators run inside the same routine; yielding another routine waits for it to finish.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new(2);
    private object? _wait;
    private double _resumeAt;
    internal int LastStepFrame = -1;
    private bool _stepping;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Behaviour Owner { get; }

    public bool IsDone { get; private set; }

    internal bool WaitsForEndOfFrame => _wait is WaitForEndOfFrame;

    /// <summary>
    /// Ends the routine and disposes its enumerators from the innermost out, so their <c>finally</c> and
    /// <c>using</c> blocks run. A routine that stops itself is disposed once its current step returns.
    /// </summary>
    public void Stop()
    {
        if (IsDone)
            return;
        IsDone = true;
        _wait = null;
        Owner.Routines?.Remove(this);
        if (!_stepping)
            DisposeStack();
    }

    private void DisposeStack()
    {
        while (_stack.Count > 0)
        {
            if (_stack.Pop() is not IDisposable disposable)
                continue;
            try
            {
                disposable.Dispose();
            }
            catch (Exception e)
            {
                EngineLog.LogException(e, Owner);
            }
        }
    }

    /// <summary>True when the awaited thing is done (or there was none).</summary>
    internal bool ReadyToResume()
    {
        switch (_wait)
        {
            case null:
                return true;
            case WaitForSeconds:
                return Time.TimeAsDouble >= _resumeAt;
            case WaitForSecondsRealtime:
                return Time.RealtimeSinceStartupAsDouble >= _resumeAt;
            case CustomYieldInstruction custom:
                return !custom.KeepWaiting;
            case AsyncOperation op:
                return op.isDone;
            case Routine other:
                return other.IsDone;
            case Task task:
                return task.IsCompleted;
            default:
                return true;
        }
    }

    /// <summary>Runs the routine until it yields something to wait for, or ends.</summary>
    internal void Step()
    {
        LastStepFrame = Time.frameCount;
        _wait = null;
        while (!IsDone)
        {
            var top = _stack.Peek();
            _stepping = true;
            if (!Guarded.TryInvoke(static (IEnumerator step) => step.MoveNext(), top, out var moved, Owner))
            {
                _stepping = false;
                Stop();
                return;
            }
            _stepping = false;
            if (IsDone)
            {
                // Stopped from inside its own step: the enumerator could not be disposed while it ran.
                DisposeStack();
                return;
            }
            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0)
                {
                    Stop();
                    return;
                }
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }
            _wait = yielded;
            _resumeAt = yielded switch
            {
                WaitForSeconds s => Time.TimeAsDouble + s.Seconds,
                WaitForSecondsRealtime r => Time.RealtimeSinceStartupAsDouble + r.Seconds,
                _ => 0,
            };
            return;
        }
    }
}
