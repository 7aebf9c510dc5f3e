/*
 * Hands wired calls the argument with its declared type T rather than its run-time type, so their
 * methods resolve even for a null argument.
 */
namespace GameEngine;

/// <summary>An engine event with one argument.</summary>
[Serializable]
public class EngineEvent<T> : EngineEventBase<Action<T>>
{
    public void Invoke(T argument)
    {
        var listeners = Snapshot;
        if (PersistentCalls.Count > 0)
            InvokePersistent(argument, typeof(T));
        for (var i = 0; i < listeners.Length; i++)
            Guarded.Invoke(listeners[i], argument);
    }
}
