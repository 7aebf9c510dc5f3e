namespace GameEngine.UI;

/// <summary>
/// Owns UI input: once per frame, in the event phase, the current event system runs the first enabled
/// input module on its object. It keeps the selected object and the drag threshold, and raycasts for
/// the modules through every enabled raycaster, ordering the hits topmost first.
/// </summary>
public sealed class EventSystem : Behaviour
{
    private static readonly List<EventSystem> Systems = new();
    private static readonly Comparison<RaycastResult> RaycastComparer = CompareRaycasts;

    private readonly List<BaseInputModule> _modules = new();
    private SceneObject? _selected;
    private BaseInputModule? _currentInputModule;
    private BaseEventData? _selectionEventData;
    [Serialized]
    private int _pixelDragThreshold = 10;

    static EventSystem()
    {
        // Module wiring, not state: it stays across resets, and with no enabled event system the phase does nothing.
        FramePhases.Add(FramePhase.EventSystem, RunPhase);
        Engine.AddResetHandler(Systems.Clear);
    }

    /// <summary>The event system that processes input: the first enabled one, unless set.</summary>
    public static EventSystem? current
    {
        get => Systems.Count > 0 ? Systems[0] : null;
        set
        {
            if (value is null)
                return;
            var i = Systems.IndexOf(value);
            if (i <= 0)
                return;
            Systems.RemoveAt(i);
            Systems.Insert(0, value);
        }
    }

    /// <summary>How far, in pixels, a pointer moves from its press before a drag begins.</summary>
    public int pixelDragThreshold
    {
        get => _pixelDragThreshold;
        set => _pixelDragThreshold = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The drag threshold cannot be negative.");
    }

    /// <summary>Whether submit, cancel and move keys reach the selected object.</summary>
    [Serialized]
    public bool sendNavigationEvents { get; set; } = true;

    /// <summary>Selected when the event system starts.</summary>
    [Serialized]
    public SceneObject? firstSelectedGameObject { get; set; }

    public SceneObject? currentSelectedGameObject => _selected.IsAlive() ? _selected : null;

    /// <summary>True while a selection change sends its deselect and select events.</summary>
    public bool alreadySelecting { get; private set; }

    public BaseInputModule? currentInputModule => _currentInputModule;

    /// <summary>Makes <paramref name="selected"/> the selected object: the old one is told deselect, the new one select.</summary>
    public void SetSelectedGameObject(SceneObject? selected, BaseEventData? pointer = null)
    {
        if (alreadySelecting)
        {
            EngineLog.LogError($"Attempting to select {selected?.Name ?? "nothing"} while already selecting an object.", this);
            return;
        }
        var previous = currentSelectedGameObject;
        if (ReferenceEquals(previous, selected))
            return;
        pointer ??= SelectionEventData();
        alreadySelecting = true;
        try
        {
            ExecuteEvents.Execute(previous, pointer, ExecuteEvents.deselectHandler);
            _selected = selected;
            ExecuteEvents.Execute(selected, pointer, ExecuteEvents.selectHandler);
        }
        finally
        {
            alreadySelecting = false;
        }
    }

    /// <summary>Raycasts the pointer through every enabled raycaster; the results come topmost first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(raycastResults);
        raycastResults.Clear();
        var raycasters = BaseRaycaster.EnabledRaycasters;
        for (var i = 0; i < raycasters.Count; i++)
        {
            var r = raycasters[i];
            if (!r.IsActiveAndEnabled)
                continue;
            try
            {
                r.Raycast(eventData, raycastResults);
            }
            catch (Exception e)
            {
                EngineLog.LogException(e, r);
            }
        }
        raycastResults.Sort(RaycastComparer);
    }

    /// <summary>True when the pointer (the left mouse button by default) is over an object a raycaster hit.</summary>
    public bool IsPointerOverGameObject(int pointerId = PointerInputModule.kMouseLeftId) =>
        _currentInputModule.IsAlive() && _currentInputModule.IsPointerOverGameObject(pointerId);

    protected override void OnEnable() => Systems.Add(this);

    protected override void OnDisable()
    {
        if (_currentInputModule.IsAlive())
            _currentInputModule.DeactivateModule();
        _currentInputModule = null;
        Systems.Remove(this);
    }

    protected override void Start()
    {
        if (firstSelectedGameObject.IsAlive())
            SetSelectedGameObject(firstSelectedGameObject);
    }

    private BaseEventData SelectionEventData()
    {
        _selectionEventData ??= new BaseEventData(this);
        _selectionEventData.Reset();
        return _selectionEventData;
    }

    private static void RunPhase()
    {
        var system = current;
        if (system is null)
            return;
        try
        {
            system.Process();
        }
        catch (Exception e)
        {
            EngineLog.LogException(e, system);
        }
    }

    private void Process()
    {
        _modules.Clear();
        SceneObject.GetComponents(_modules);
        BaseInputModule? module = null;
        for (var i = 0; i < _modules.Count; i++)
        {
            if (_modules[i].IsActiveAndEnabled)
            {
                module = _modules[i];
                break;
            }
        }
        _modules.Clear();
        if (!ReferenceEquals(module, _currentInputModule))
        {
            if (_currentInputModule.IsAlive())
                _currentInputModule.DeactivateModule();
            _currentInputModule = module;
            module?.ActivateModule();
        }
        if (module is null)
            return;
        module.UpdateModule();
        module.Process();
    }

    private static int CompareRaycasts(RaycastResult lhs, RaycastResult rhs)
    {
        if (!ReferenceEquals(lhs.module, rhs.module) && lhs.module is not null && rhs.module is not null)
        {
            var lhsCam = lhs.module.eventCamera;
            var rhsCam = rhs.module.eventCamera;
            if (lhsCam is not null && rhsCam is not null && lhsCam.depth != rhsCam.depth)
                return rhsCam.depth.CompareTo(lhsCam.depth);
            if (lhs.module.sortOrderPriority != rhs.module.sortOrderPriority)
                return rhs.module.sortOrderPriority.CompareTo(lhs.module.sortOrderPriority);
            if (lhs.module.renderOrderPriority != rhs.module.renderOrderPriority)
                return rhs.module.renderOrderPriority.CompareTo(lhs.module.renderOrderPriority);
        }
        if (lhs.sortingLayer != rhs.sortingLayer)
            return SortingLayer.GetLayerValueFromID(rhs.sortingLayer).CompareTo(SortingLayer.GetLayerValueFromID(lhs.sortingLayer));
        if (lhs.sortingOrder != rhs.sortingOrder)
            return rhs.sortingOrder.CompareTo(lhs.sortingOrder);
        if (lhs.depth != rhs.depth && ReferenceEquals(lhs.module?.rootRaycaster, rhs.module?.rootRaycaster))
            return rhs.depth.CompareTo(lhs.depth);
        if (lhs.distance != rhs.distance)
            return lhs.distance.CompareTo(rhs.distance);
        return lhs.index.CompareTo(rhs.index);
    }
}
