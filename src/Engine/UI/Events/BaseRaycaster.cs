namespace GameEngine.UI;

/// <summary>
/// Finds what lies under a pointer for the event system. Every enabled raycaster takes part in each
/// pointer's raycast; the event system orders their hits together.
/// </summary>
public abstract class BaseRaycaster : Behaviour
{
    private static readonly OrderedSlotList<BaseRaycaster> EnabledList = new(static o => ref o._enabledSlot);
    private ListSlot _enabledSlot;

    static BaseRaycaster() => Engine.AddResetHandler(EnabledList.Clear);

    internal static List<BaseRaycaster> EnabledRaycasters => EnabledList.Items;

    /// <summary>The camera the hits are seen through; null for screen-space overlay.</summary>
    public abstract Camera? eventCamera { get; }

    /// <summary>Orders raycasters against each other before their hits' own sorting; higher first.</summary>
    public virtual int sortOrderPriority => int.MinValue;

    /// <summary>Orders raycasters that tie on <see cref="sortOrderPriority"/>; higher first.</summary>
    public virtual int renderOrderPriority => int.MinValue;

    /// <summary>The raycaster at the top of this one's tree; depths compare only within one root.</summary>
    public virtual BaseRaycaster rootRaycaster => this;

    /// <summary>Appends the hits at the pointer's position, topmost first.</summary>
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList);

    protected override void OnEnable() => EnabledList.Add(this);

    protected override void OnDisable() => EnabledList.Remove(this);
}
