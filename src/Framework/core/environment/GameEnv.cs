using System.Reflection;

/// <summary>
/// The environment shared with the updatable code, on the persistent object "GameEnv": the running flag,
/// the focus and quit hooks, the loaded code modules and named running variables. A focus change also
/// ends the press and the drag in progress.
/// </summary>
public sealed class GameEnv : Behaviour
{
    private static readonly SceneSingleton<GameEnv> Singleton =
        new(nameof(GameEnv), SceneSingletonOptions.FindExisting | SceneSingletonOptions.KeepAcrossSceneLoads);

    private readonly Dictionary<string, object?> runningVariables = new(StringComparer.Ordinal);

    /// <summary>The environment: the one set, else one of the loaded scenes, else a new "GameEnv" object; kept across scene loads.</summary>
    public static GameEnv INSTANCE => Singleton.Instance;

    /// <summary>Told true when the application gains focus, false when it loses it.</summary>
    public Action<bool>? OnApplicationFocusAction { get; set; }

    public Action? OnApplicationQuitAction { get; set; }

    /// <summary>Raised by the updatable code; quitting clears it.</summary>
    public bool IsGameRunning { get; set; }

    /// <summary>The loader module, set by the boot sequence.</summary>
    public Assembly? LoaderAssembly { get; set; }

    /// <summary>The game module, set and read by the updatable code.</summary>
    public Assembly? HotfixAssembly { get; set; }

    /// <summary>
    /// The value stored under the name: a stored null gives null (default for value types), a value of
    /// another type throws <see cref="InvalidCastException"/>, a name never set gives <paramref name="defaultValue"/>.
    /// </summary>
    public T? GetVariable<T>(string name, T? defaultValue = default)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!runningVariables.TryGetValue(name, out var value))
            return defaultValue;
        return value is null ? default : (T)value;
    }

    /// <summary>Stores the value under the name, replacing any earlier value of whatever type.</summary>
    public void SetVariable<T>(string name, T? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        runningVariables[name] = value;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        // The press and drag must end even when the game's hook fails.
        Guarded.Invoke(OnApplicationFocusAction, hasFocus, this);
        UIPressEvent.OnFocusChanged(hasFocus);
        UIDragEvent.OnFocusChanged(hasFocus);
    }

    protected override void OnApplicationQuit()
    {
        Guarded.Invoke(OnApplicationQuitAction, this);
        IsGameRunning = false;
    }

    protected override void OnDestroy() => Singleton.Release(this);
}
