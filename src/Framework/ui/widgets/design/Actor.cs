/*
 * Runs actions by id: Act finds the entry, switches the current state if the entry is a Status,
 * then invokes the entry itself. _actionID holds the current state's id and is changed only there,
 * so an Event action leaves it alone. Listeners are attached either to a state's enter or leave
 * moment or to the action as a whole. An unknown id is logged and otherwise ignored.
 */
namespace UDesign;

/// <summary>
/// Named actions a designer wires: state actions, of which one is current and which run their leave and enter
/// events when the state changes, and plain event actions.
/// </summary>
public sealed partial class Actor : Behaviour
{
    [Serialized] internal List<ActionEntry> _actions = new();
    [Serialized] internal string _actionID = string.Empty;

    public string actionID => _actionID;

    public List<ActionEntry> actions => _actions;

    public void Act(string actionID)
    {
        var entry = FindActionEntry(actionID);
        if (entry is null)
        {
            EngineLog.LogError("Unknow actionID:" + actionID, this);
            return;
        }
        if (entry._type == ActionType.Status)
        {
            // The leave event runs while _actionID still names the old state, and the enter event
            // already sees the new one. With "idle" current, Act("run") fires idle's OnDeactive,
            // stores "run", fires run's OnActive, then run's own calls. Acting on the current
            // state again leaves and re-enters it.
            FindActionEntry(_actionID)?.GetEvent(ActionEventType.OnDeactive)?.Invoke();
            _actionID = actionID;
            entry.GetEvent(ActionEventType.OnActive)?.Invoke();
        }
        entry.Invoke();
    }

    public bool ContainsAction(string actionID) => FindActionEntry(actionID) is not null;

    /// <summary>
    /// Returns the first entry in list order whose id matches exactly, case included; a later
    /// duplicate is not reached.
    /// </summary>
    public ActionEntry? FindActionEntry(string? actionID)
    {
        foreach (var entry in _actions)
        {
            if (entry._actionID == actionID)
                return entry;
        }
        return null;
    }

    public void AddListener(string actionID, ActionEventType type, Action listener)
    {
        var entry = FindActionEntry(actionID);
        if (entry is null)
        {
            EngineLog.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Can not find action by id = {0}", actionID), this);
            return;
        }
        entry.EnsureEvent(type).onCall.Add(listener);
    }

    public void RemoveListener(string actionID, ActionEventType type, Action listener)
    {
        var entry = FindActionEntry(actionID);
        if (entry is null)
        {
            EngineLog.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Can not find action by id = {0}", actionID), this);
            return;
        }
        // Uses GetEvent rather than EnsureEvent so that a removal does not create an event.
        var evt = entry.GetEvent(type);
        if (evt is null)
        {
            EngineLog.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Can not find action, id = {0}, type = {1}", actionID, type), this);
            return;
        }
        // Takes out one occurrence, so a listener added twice still runs once.
        evt.onCall.Remove(listener);
    }

    public void AddActionListener(string actionID, Action listener)
    {
        var entry = FindActionEntry(actionID);
        if (entry is null)
            ReportMissingAction(actionID);
        else
            entry.onCall.Add(listener);
    }

    public void RemoveActionListener(string actionID, Action listener)
    {
        var entry = FindActionEntry(actionID);
        if (entry is null)
            ReportMissingAction(actionID);
        else
            entry.onCall.Remove(listener);
    }

    private void ReportMissingAction(string actionID) =>
        EngineLog.LogException(new KeyNotFoundException("Can not find action by id = " + actionID), SceneObject);

    protected override void OnDestroy() => _actions.Clear();
}
