namespace GameEngine.UI;

/// <summary>
/// Turns input into events for the event system on the same object. The event system runs the first
/// enabled module it finds, once per frame in the event phase.
/// </summary>
public abstract class BaseInputModule : Behaviour
{
    private EventSystem? _eventSystem;

    public EventSystem eventSystem => _eventSystem.IsAlive() ? _eventSystem : _eventSystem = SceneObject.GetComponent<EventSystem>()
        ?? throw new InvalidOperationException($"{GetType().Name} needs an {nameof(EventSystem)} on its object.");

    /// <summary>Reads input and sends this frame's events.</summary>
    public abstract void Process();

    /// <summary>Runs every frame before <see cref="Process"/>.</summary>
    public virtual void UpdateModule()
    {
    }

    /// <summary>The module became the event system's active module.</summary>
    public virtual void ActivateModule()
    {
    }

    /// <summary>The module stopped being the active module; it ends what it had in progress.</summary>
    public virtual void DeactivateModule()
    {
    }

    /// <summary>True when the pointer is over an object that a raycaster hit.</summary>
    public virtual bool IsPointerOverGameObject(int pointerId) => false;

    /// <summary>The topmost hit: the first valid one.</summary>
    protected static RaycastResult FindFirstRaycast(List<RaycastResult> candidates)
    {
        for (var i = 0; i < candidates.Count; i++)
        {
            if (candidates[i].sceneObject.IsAlive())
                return candidates[i];
        }
        return default;
    }

    /// <summary>The object nearest above both (or either being that object), or null when they share no ancestor.</summary>
    protected static SceneObject? FindCommonRoot(SceneObject? a, SceneObject? b)
    {
        if (!a.IsAlive() || !b.IsAlive())
            return null;
        for (var t1 = a.Transform; t1 is not null; t1 = t1.Parent)
        {
            for (var t2 = b.Transform; t2 is not null; t2 = t2.Parent)
            {
                if (t1 == t2)
                    return t1.SceneObject;
            }
        }
        return null;
    }

    /// <summary>
    /// Moves the pointer's hover from its entered object to <paramref name="newEnterTarget"/>: exits up to
    /// the common ancestor, enters from the new target up to it.
    /// </summary>
    protected static void HandlePointerExitAndEnter(PointerEventData data, SceneObject? newEnterTarget)
    {
        if (!newEnterTarget.IsAlive() || !data.pointerEnter.IsAlive())
        {
            var hovered = data.hovered;
            for (var i = 0; i < hovered.Count; i++)
                ExecuteEvents.Execute(hovered[i], data, ExecuteEvents.pointerExitHandler);
            hovered.Clear();
            if (!newEnterTarget.IsAlive())
            {
                data.pointerEnter = null;
                return;
            }
        }
        if (ReferenceEquals(data.pointerEnter, newEnterTarget))
            return;
        var commonRoot = FindCommonRoot(data.pointerEnter, newEnterTarget);
        if (data.pointerEnter.IsAlive())
        {
            for (var t = data.pointerEnter.Transform; t is not null; t = t.Parent)
            {
                if (commonRoot is not null && t == commonRoot.Transform)
                    break;
                ExecuteEvents.Execute(t.SceneObject, data, ExecuteEvents.pointerExitHandler);
                data.hovered.Remove(t.SceneObject);
            }
        }
        data.pointerEnter = newEnterTarget;
        for (var t = newEnterTarget!.Transform; t is not null && !ReferenceEquals(t.SceneObject, commonRoot); t = t.Parent)
        {
            ExecuteEvents.Execute(t.SceneObject, data, ExecuteEvents.pointerEnterHandler);
            data.hovered.Add(t.SceneObject);
        }
    }
}
