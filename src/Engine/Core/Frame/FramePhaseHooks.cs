namespace GameEngine;

/// <summary>
/// The callbacks of one frame phase in a copy-on-write array: a run walks the array it started with, so changes
/// made by a callback apply from the next run, and running allocates nothing.
/// </summary>
internal sealed class FramePhaseHooks
{
    private readonly object _lock = new();
    private Hook[] _hooks = [];

    public IDisposable Add(Action callback, int order)
    {
        lock (_lock)
        {
            var hook = new Hook(this, callback, order);
            var next = new Hook[_hooks.Length + 1];
            var at = 0;
            while (at < _hooks.Length && _hooks[at].Order <= order)
                at++;
            Array.Copy(_hooks, next, at);
            next[at] = hook;
            Array.Copy(_hooks, at, next, at + 1, _hooks.Length - at);
            Volatile.Write(ref _hooks, next);
            return hook;
        }
    }

    private void Remove(Hook hook)
    {
        lock (_lock)
        {
            var at = Array.IndexOf(_hooks, hook);
            if (at < 0)
                return;
            var next = new Hook[_hooks.Length - 1];
            Array.Copy(_hooks, next, at);
            Array.Copy(_hooks, at + 1, next, at, _hooks.Length - at - 1);
            Volatile.Write(ref _hooks, next);
        }
    }

    public void Run()
    {
        var hooks = Volatile.Read(ref _hooks);
        for (var i = 0; i < hooks.Length; i++)
        {
            try
            {
                hooks[i].Callback();
            }
            catch (Exception e)
            {
                EngineLog.LogException(e);
            }
        }
    }

    private sealed class Hook(FramePhaseHooks owner, Action callback, int order) : IDisposable
    {
        public readonly Action Callback = callback;
        public readonly int Order = order;

        public void Dispose() => owner.Remove(this);
    }
}
