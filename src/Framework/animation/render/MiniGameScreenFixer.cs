/// <summary>Flags the updatable code consults when fitting a mini game's screen; nothing here acts on them.</summary>
public sealed class MiniGameScreenFixer : Behaviour
{
    /// <summary>Whether fixers are on at all; true at start.</summary>
    public static bool GlobalEnabled = true;

    /// <summary>This fixer's own switch, distinct from the component's enabled state.</summary>
    [Serialized] public bool enabled = true;

    [Serialized] public bool Fixed;

    static MiniGameScreenFixer() => Engine.AddResetHandler(static () => GlobalEnabled = true);

    public bool IsEnable => enabled && GlobalEnabled;
}
