namespace GameEngine.UI;

/// <summary>
/// What a dispatched event carries: the event system it came from and whether a handler used it up.
/// Input modules reuse one object per pointer, so handlers copy what they keep.
/// </summary>
public class BaseEventData
{
    private readonly EventSystem _eventSystem;

    public BaseEventData(EventSystem eventSystem)
    {
        ArgumentNullException.ThrowIfNull(eventSystem);
        _eventSystem = eventSystem;
    }

    /// <summary>True once a handler called <see cref="Use"/>.</summary>
    public bool used { get; private set; }

    public EventSystem eventSystem => _eventSystem;

    public BaseInputModule? currentInputModule => _eventSystem.currentInputModule;

    /// <summary>The event system's selected object.</summary>
    public SceneObject? selectedObject
    {
        get => _eventSystem.currentSelectedGameObject;
        set => _eventSystem.SetSelectedGameObject(value, this);
    }

    public void Use() => used = true;

    public virtual void Reset() => used = false;
}
