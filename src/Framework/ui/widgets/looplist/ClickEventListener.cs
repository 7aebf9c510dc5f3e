/*
 * Turns the pointer events of one object into calls of at most one handler per kind, passing the
 * object itself. Get finds or adds the listener, the setters store the handlers, and the event
 * system then calls the OnPointer methods. Setting a handler replaces the earlier one, and null
 * removes it.
 */
using GameEngine.UI;

/// <summary>Forwards clicks, double clicks, presses and releases on its object to settable handlers.</summary>
public sealed class ClickEventListener : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public Action<SceneObject>? mClickedHandler;
    public Action<SceneObject>? mDoubleClickedHandler;
    public Action<SceneObject>? mOnPointerDownHandler;
    public Action<SceneObject>? mOnPointerUpHandler;
    public bool mIsPressed;

    public bool IsPressed => mIsPressed;

    public static ClickEventListener Get(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return obj.GetComponent<ClickEventListener>() ?? obj.AddComponent<ClickEventListener>();
    }

    public void SetClickEventHandler(Action<SceneObject>? handler) => mClickedHandler = handler;

    public void SetDoubleClickEventHandler(Action<SceneObject>? handler) => mDoubleClickedHandler = handler;

    public void SetPointerDownHandler(Action<SceneObject>? handler) => mOnPointerDownHandler = handler;

    public void SetPointerUpHandler(Action<SceneObject>? handler) => mOnPointerUpHandler = handler;

    public void OnPointerClick(PointerEventData eventData)
    {
        // Only a count of exactly 2 is a double click; counts of 1 or 3 go to the click handler. A
        // double click that arrives as counts 1 and 2 therefore calls both handlers in turn.
        if (eventData.clickCount == 2)
            mDoubleClickedHandler?.Invoke(SceneObject);
        else
            mClickedHandler?.Invoke(SceneObject);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        // Set before the handler runs, so a handler that reads IsPressed already sees the new
        // state.
        mIsPressed = true;
        mOnPointerDownHandler?.Invoke(SceneObject);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        mIsPressed = false;
        mOnPointerUpHandler?.Invoke(SceneObject);
    }
}
