/*
 * Forwards UI events to callbacks configured as data, so an object can react without a handler
 * class of its own. The component implements the handler interfaces that ExecuteEvents looks for;
 * each interface method passes its own event id and the event data to Fire, which scans the
 * entries for that id. Because the interfaces are implemented whether or not an entry exists, an
 * enabled trigger counts as a handler for these events, and a search up the hierarchy stops at its
 * object even when nothing is configured for the event.
 */
namespace GameEngine.UI;

/// <summary>
/// Receives every event-system event on its object and invokes the engine event of each entry with
/// that event's id, in entry order, with the event data.
/// </summary>
public class EventTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler,
    IScrollHandler, IUpdateSelectedHandler, ISelectHandler, IDeselectHandler, IMoveHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>One event id and the engine event it fires.</summary>
    [Serializable]
    public sealed class Entry
    {
        /// <summary>
        /// An entry matches this one id only; the same callback for two events takes two entries.
        /// </summary>
        public EventTriggerType eventID = EventTriggerType.PointerClick;

        public EngineEvent<BaseEventData> callback = new();
    }

    /// <summary>
    /// Several entries may share an id: with Drag, Drop, Drag in the list, a drag event invokes the
    /// first and third.
    /// </summary>
    [Serialized]
    public List<Entry> triggers { get; set; } = new();

    public virtual void OnPointerEnter(PointerEventData eventData) => Fire(EventTriggerType.PointerEnter, eventData);

    public virtual void OnPointerExit(PointerEventData eventData) => Fire(EventTriggerType.PointerExit, eventData);

    public virtual void OnPointerDown(PointerEventData eventData) => Fire(EventTriggerType.PointerDown, eventData);

    public virtual void OnPointerUp(PointerEventData eventData) => Fire(EventTriggerType.PointerUp, eventData);

    public virtual void OnPointerClick(PointerEventData eventData) => Fire(EventTriggerType.PointerClick, eventData);

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => Fire(EventTriggerType.InitializePotentialDrag, eventData);

    public virtual void OnBeginDrag(PointerEventData eventData) => Fire(EventTriggerType.BeginDrag, eventData);

    public virtual void OnDrag(PointerEventData eventData) => Fire(EventTriggerType.Drag, eventData);

    public virtual void OnEndDrag(PointerEventData eventData) => Fire(EventTriggerType.EndDrag, eventData);

    public virtual void OnDrop(PointerEventData eventData) => Fire(EventTriggerType.Drop, eventData);

    public virtual void OnScroll(PointerEventData eventData) => Fire(EventTriggerType.Scroll, eventData);

    public virtual void OnUpdateSelected(BaseEventData eventData) => Fire(EventTriggerType.UpdateSelected, eventData);

    public virtual void OnSelect(BaseEventData eventData) => Fire(EventTriggerType.Select, eventData);

    public virtual void OnDeselect(BaseEventData eventData) => Fire(EventTriggerType.Deselect, eventData);

    public virtual void OnMove(AxisEventData eventData) => Fire(EventTriggerType.Move, eventData);

    public virtual void OnSubmit(BaseEventData eventData) => Fire(EventTriggerType.Submit, eventData);

    public virtual void OnCancel(BaseEventData eventData) => Fire(EventTriggerType.Cancel, eventData);

    /// <summary>
    /// The base parameter type lets pointer, axis and plain events share this path; a callback that
    /// needs pointer fields has to cast.
    /// </summary>
    private void Fire(EventTriggerType id, BaseEventData eventData)
    {
        var list = triggers;
        // Count is read on each pass, so an entry appended by a callback is reached in the same
        // event, while assigning a new list to triggers takes effect from the next event.
        for (var i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            if (entry.eventID == id)
                entry.callback?.Invoke(eventData);
        }
    }
}
