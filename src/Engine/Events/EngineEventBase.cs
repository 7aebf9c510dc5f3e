namespace GameEngine;

/// <summary>
/// Shared part of engine events: the designer-wired calls (stored in scene data) and the run-time
/// listeners. Invoking calls the wired calls first, then the listeners in the order added. A listener
/// is identified by target and method. Changes made during an invoke apply from the next invoke.
/// </summary>
[Serializable]
public abstract class EngineEventBase<TDelegate> where TDelegate : Delegate
{
    private TDelegate[] _listeners = [];

    /// <summary>The designer-wired calls, in order.</summary>
    public List<PersistentCall> PersistentCalls = new();

    public int ListenerCount => _listeners.Length;

    public void AddListener(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new TDelegate[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    /// <summary>Removes the first run-time listener with the same target and method.</summary>
    public void RemoveListener(TDelegate listener)
    {
        var index = Array.IndexOf(_listeners, listener);
        if (index < 0)
            return;
        var next = new TDelegate[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, index);
        Array.Copy(_listeners, index + 1, next, index, next.Length - index);
        _listeners = next;
    }

    /// <summary>Removes the run-time listeners; wired calls stay.</summary>
    public void RemoveAllListeners() => _listeners = [];

    /// <summary>The listeners as of now; an invoke walks this snapshot.</summary>
    protected TDelegate[] Snapshot => _listeners;

    protected void InvokePersistent(object? argument, Type? argumentType)
    {
        var calls = PersistentCalls;
        for (var i = 0; i < calls.Count; i++)
            calls[i].Invoke(argument, argumentType);
    }
}
