namespace QuorvaneUI;

/// <summary>How a press-driven button hooks its press-down and press-up answers to its object's <see cref="UIPressEvent"/>.</summary>
internal static class PressListening
{
    /// <summary>Listens on the object's press events, adding the component when the object has none.</summary>
    public static UIPressEvent Listen(SceneObject owner, Action onPressDown, Action onPressUp)
    {
        var trigger = owner.GetComponent<UIPressEvent>() ?? owner.AddComponent<UIPressEvent>();
        trigger.AddUIEventListener(UIEventType.OnPressDown, onPressDown);
        trigger.AddUIEventListener(UIEventType.OnPressUp, onPressUp);
        return trigger;
    }

    // The press events stay with the object; a component removed from it must stop answering them.
    public static void StopListening(UIPressEvent? trigger, Action onPressDown, Action onPressUp)
    {
        if (!trigger.IsAlive())
            return;
        trigger.RemoveUIEventListener(UIEventType.OnPressDown, onPressDown);
        trigger.RemoveUIEventListener(UIEventType.OnPressUp, onPressUp);
    }
}
