/// <summary>Listener removal with the hub's rule: every registration of the listener's target and method goes.</summary>
internal static class EngineEventListeners
{
    // The engine event removes one registration per call; a listener added twice must go entirely.
    public static void RemoveAll<TDelegate>(EngineEventBase<TDelegate> evt, TDelegate listener) where TDelegate : Delegate
    {
        int before;
        do
        {
            before = evt.ListenerCount;
            evt.RemoveListener(listener);
        }
        while (evt.ListenerCount < before);
    }
}
