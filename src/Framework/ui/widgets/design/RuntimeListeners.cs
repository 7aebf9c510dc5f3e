namespace UDesign;

/// <summary>Runs run-time listeners in order, each guarded; a listener may remove itself while they run.</summary>
internal static class RuntimeListeners
{
    public static void InvokeAll(List<Action> listeners, EngineObject? context = null)
    {
        for (var i = 0; i < listeners.Count; i++)
        {
            var listener = listeners[i];
            Guarded.Invoke(listener, context);
            if (i < listeners.Count && !ReferenceEquals(listeners[i], listener))
                i--;
        }
    }
}
