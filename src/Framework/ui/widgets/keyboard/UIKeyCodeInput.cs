using GameEngine.UI;

/// <summary>Designer data: keys of an input field and their events. Nothing reads or fires it at run time.</summary>
public sealed class UIKeyCodeInput : Behaviour
{
    [Serialized] private InputField? _inputField = null;
    [Serialized] private List<UIKeyCodeEvent> _eventList = new();
    [Serialized] private int _eventCount = 0;

    public InputField? inputField => _inputField;

    public IReadOnlyList<UIKeyCodeEvent> eventList => _eventList;

    public int eventCount => _eventCount;
}
