/*
 * Runs the wired calls without an argument, then each listener through Guarded, walking the array
 * taken before any wired call could change it.
 */
namespace GameEngine;

/// <summary>An engine event without an argument.</summary>
[Serializable]
public class EngineEvent : EngineEventBase<Action>
{
    public void Invoke()
    {
        var listeners = Snapshot;
        if (PersistentCalls.Count > 0)
            InvokePersistent(null, null);
        for (var i = 0; i < listeners.Length; i++)
            Guarded.Invoke(listeners[i]);
    }
}
