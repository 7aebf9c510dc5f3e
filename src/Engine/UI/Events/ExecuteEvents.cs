/*
 * Finds the components on an object that implement a handler interface and calls them through a
 * typed delegate. Execute serves one object, ExecuteHierarchy climbs the parents until one object
 * has a handler, and GetEventHandler makes the same climb without calling anything, which lets the
 * input module find a click or drag target first. All of them rest on IsHandler, so asking and
 * sending agree on what counts as a handler. The list pool is the only state shared between sends.
 */
namespace GameEngine.UI;

/// <summary>
/// Sends an event to the handlers on an object: every enabled component implementing the handler
/// interface, in component order. A throwing handler is logged and the others still run.
/// </summary>
public static class ExecuteEvents
{
    /// <summary>Calls one handler interface with the event data.</summary>
    public delegate void EventFunction<in T>(T handler, BaseEventData eventData);

    // Handlers may send events themselves, so each send takes its own list from the pool.
    private static readonly Stack<List<IEventSystemHandler>> ListPool = new();

    /// <summary>
    /// Static field initializers run before this body, so ListPool already exists when its Clear
    /// method is handed over.
    /// </summary>
    static ExecuteEvents() => Engine.AddResetHandler(ListPool.Clear);

    /// <summary>
    /// These delegates are created once and reused, so a send allocates none. The pointer and axis
    /// ones convert the event data inside the call, so data of the wrong type throws within
    /// Execute's per-handler try and is logged there.
    /// </summary>
    public static EventFunction<IPointerEnterHandler> pointerEnterHandler { get; } = static (h, e) => h.OnPointerEnter(Pointer(e));

    public static EventFunction<IPointerExitHandler> pointerExitHandler { get; } = static (h, e) => h.OnPointerExit(Pointer(e));

    public static EventFunction<IPointerDownHandler> pointerDownHandler { get; } = static (h, e) => h.OnPointerDown(Pointer(e));

    public static EventFunction<IPointerUpHandler> pointerUpHandler { get; } = static (h, e) => h.OnPointerUp(Pointer(e));

    public static EventFunction<IPointerClickHandler> pointerClickHandler { get; } = static (h, e) => h.OnPointerClick(Pointer(e));

    public static EventFunction<IInitializePotentialDragHandler> initializePotentialDrag { get; } = static (h, e) => h.OnInitializePotentialDrag(Pointer(e));

    public static EventFunction<IBeginDragHandler> beginDragHandler { get; } = static (h, e) => h.OnBeginDrag(Pointer(e));

    public static EventFunction<IDragHandler> dragHandler { get; } = static (h, e) => h.OnDrag(Pointer(e));

    public static EventFunction<IEndDragHandler> endDragHandler { get; } = static (h, e) => h.OnEndDrag(Pointer(e));

    public static EventFunction<IDropHandler> dropHandler { get; } = static (h, e) => h.OnDrop(Pointer(e));

    public static EventFunction<IScrollHandler> scrollHandler { get; } = static (h, e) => h.OnScroll(Pointer(e));

    public static EventFunction<IUpdateSelectedHandler> updateSelectedHandler { get; } = static (h, e) => h.OnUpdateSelected(e);

    public static EventFunction<ISelectHandler> selectHandler { get; } = static (h, e) => h.OnSelect(e);

    public static EventFunction<IDeselectHandler> deselectHandler { get; } = static (h, e) => h.OnDeselect(e);

    public static EventFunction<IMoveHandler> moveHandler { get; } = static (h, e) => h.OnMove(Axis(e));

    public static EventFunction<ISubmitHandler> submitHandler { get; } = static (h, e) => h.OnSubmit(e);

    public static EventFunction<ICancelHandler> cancelHandler { get; } = static (h, e) => h.OnCancel(e);

    /// <summary>Sends the event to the handlers on <paramref name="target"/>; true when there was at least one.</summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData eventData, EventFunction<T> functor) where T : class, IEventSystemHandler
    {
        ArgumentNullException.ThrowIfNull(functor);
        if (!target.IsAlive())
            return false;
        // The pool grows to the deepest nesting reached: a handler that sends another event while
        // this list is in use gets a second list, and both are back in the pool afterwards.
        var handlers = ListPool.Count > 0 ? ListPool.Pop() : new List<IEventSystemHandler>();
        try
        {
            // Handlers are gathered before the first call, so one that adds or removes components
            // does not disturb the loop below.
            CollectHandlers<T>(target, handlers);
            for (var i = 0; i < handlers.Count; i++)
            {
                // The try sits inside the loop, so an exception ends only the one handler's call.
                try
                {
                    functor((T)handlers[i], eventData);
                }
                catch (Exception e)
                {
                    EngineLog.LogException(e, handlers[i] as EngineObject);
                }
            }
            // Counts handlers found, not calls that succeeded: if the sole handler throws, the
            // result is still true and ExecuteHierarchy stops here.
            return handlers.Count > 0;
        }
        finally
        {
            // Cleared before going back, since the next user expects an empty list and the pool
            // should not keep components reachable. The finally returns the list even when
            // something above throws.
            handlers.Clear();
            ListPool.Push(handlers);
        }
    }

    /// <summary>Sends the event to the first object from <paramref name="root"/> upwards that handles it; returns that object.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, BaseEventData eventData, EventFunction<T> callbackFunction) where T : class, IEventSystemHandler
    {
        // With a label inside a button, where only the button handles the event, Execute returns
        // false for the label, then true for the button, and the button's parents are not asked. A
        // null or destroyed root gives null at once.
        for (var t = root.IsAlive() ? root.Transform : null; t is not null; t = t.Parent)
        {
            if (Execute(t.SceneObject, eventData, callbackFunction))
                return t.SceneObject;
        }
        return null;
    }

    /// <summary>The first object from <paramref name="root"/> upwards that can handle <typeparamref name="T"/>, or null.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class, IEventSystemHandler
    {
        // Tests each object with the same rule Execute uses but runs no handler, so asking has no
        // side effects.
        for (var t = root.IsAlive() ? root.Transform : null; t is not null; t = t.Parent)
        {
            if (CanHandleEvent<T>(t.SceneObject))
                return t.SceneObject;
        }
        return null;
    }

    /// <summary>True when an enabled component on the object handles <typeparamref name="T"/>.</summary>
    public static bool CanHandleEvent<T>(SceneObject? target) where T : class, IEventSystemHandler
    {
        if (!target.IsAlive())
            return false;
        var components = target.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (IsHandler<T>(components[i]))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Appends in component order, which becomes the call order. The cast holds because T is
    /// constrained to IEventSystemHandler and IsHandler has checked for T.
    /// </summary>
    private static void CollectHandlers<T>(SceneObject target, List<IEventSystemHandler> into) where T : class, IEventSystemHandler
    {
        var components = target.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (IsHandler<T>(components[i]))
                into.Add((IEventSystemHandler)components[i]);
        }
    }

    /// <summary>
    /// The last test rejects only a Behaviour that is disabled or inactive; a component that is not
    /// a Behaviour has no such state and passes.
    /// </summary>
    private static bool IsHandler<T>(Component c) where T : class =>
        c is T && !c.IsDestroyed && c is not Behaviour { IsActiveAndEnabled: false };

    /// <summary>
    /// Throws instead of passing null on, so the log names the type that was sent rather than
    /// showing a null reference inside a handler.
    /// </summary>
    private static PointerEventData Pointer(BaseEventData e) =>
        e as PointerEventData ?? throw new ArgumentException($"A pointer event needs {nameof(PointerEventData)}, got {e.GetType().Name}.", nameof(e));

    private static AxisEventData Axis(BaseEventData e) =>
        e as AxisEventData ?? throw new ArgumentException($"A move event needs {nameof(AxisEventData)}, got {e.GetType().Name}.", nameof(e));
}
