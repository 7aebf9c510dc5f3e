/// <summary>A key and the event a designer wired to it.</summary>
[Serializable]
public sealed class UIKeyCodeEvent
{
    [Serialized] public KeyCode keyCode;

    [Serialized] public EngineEvent evt = new();
}
