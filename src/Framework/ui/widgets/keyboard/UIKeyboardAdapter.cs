/// <summary>A rectangle anywhere in the scene that slides above the soft keyboard; registered while enabled.</summary>
public sealed class UIKeyboardAdapter : Behaviour
{
    /// <summary>
    /// Keyed by instance id, so registering an adapter again replaces its own entry and it is moved
    /// once per pass.
    /// </summary>
    private static readonly Dictionary<int, UIKeyboardAdapter> Registry = new();

    [Serialized]
    private UIKeyboardAdapterItem _adapterItem = new();

    static UIKeyboardAdapter() => Engine.AddResetHandler(Registry.Clear);

    /// <summary>The enabled adapters by instance id.</summary>
    public static IReadOnlyDictionary<int, UIKeyboardAdapter> AllKeyboardAdapters => Registry;

    public UIKeyboardAdapterItem adapterItem => _adapterItem;

    public static void RegisterAdapter(UIKeyboardAdapter adapter) => Registry[adapter.InstanceId] = adapter;

    public static void UnRegisterAdapter(UIKeyboardAdapter adapter) => Registry.Remove(adapter.InstanceId);

    /// <summary>
    /// Reaches only the adapters enabled at the time of the call; one enabled later keeps the
    /// camera it already had.
    /// </summary>
    public static void UpdateCamera(Camera? camera)
    {
        foreach (var adapter in Registry.Values)
            adapter._adapterItem.uiCamera = camera;
    }

    public static void AutoAdapt(bool isStart, float duration, float keyboardHeight)
    {
        foreach (var adapter in Registry.Values)
        {
            // Starts the slide before aiming it: BeginMove records the current height, and the
            // rest height if no slide is running. With isStart false only the end height changes,
            // so a running slide keeps its clock and a resting rectangle does not move.
            if (isStart)
                adapter._adapterItem.BeginMove(duration, true);
            adapter._adapterItem.Adapt(keyboardHeight);
        }
    }

    public static void AutoRestore(float duration)
    {
        foreach (var adapter in Registry.Values)
        {
            // Passing false keeps the rest height recorded on opening, which Restore then takes as
            // the end of the slide.
            adapter._adapterItem.BeginMove(duration, false);
            adapter._adapterItem.Restore();
        }
    }

    internal static void AdaptAll(float keyboardHeight)
    {
        foreach (var adapter in Registry.Values)
            adapter._adapterItem.Adapt(keyboardHeight);
    }

    protected override void OnEnable() => RegisterAdapter(this);

    protected override void OnDisable() => UnRegisterAdapter(this);

    /// <summary>
    /// Removing an id that is already gone does nothing, so this may follow OnDisable.
    /// </summary>
    protected override void OnDestroy() => UnRegisterAdapter(this);

    protected override void Update() => _adapterItem.StepMove();
}
