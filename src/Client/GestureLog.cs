using GameEngine;
using GameEngine.UI;

namespace GameClient;

/// <summary>
/// Shows which press and drag events the UI event hub reports for the demo's pad and chip: the latest on a
/// label, each one in the engine log as "[gesture] name", so a run can be checked from outside.
/// </summary>
public sealed class GestureLog : Behaviour
{
    private static readonly UIEventType[] PressEvents =
    [
        UIEventType.OnPressDown, UIEventType.OnPressUp, UIEventType.OnClick,
        UIEventType.OnLongPressDown, UIEventType.OnLongPressUp,
        UIEventType.OnPressMoveLeftOrDown, UIEventType.OnPressMoveRightOrUp,
    ];

    private static readonly UIEventType[] DragEvents = [UIEventType.OnDragBegin, UIEventType.OnDragEnd];

    public UIPressEvent? pad;
    public UIDragEvent? chip;
    public Text? label;

    protected override void Start()
    {
        if (pad.IsAlive())
        {
            foreach (var type in PressEvents)
                pad.AddUIEventListener(type, () => Report(type));
        }
        if (chip.IsAlive())
        {
            foreach (var type in DragEvents)
                chip.AddUIEventListener(type, () => Report(type), forceAdd: true);
        }
    }

    private void Report(UIEventType type)
    {
        var name = type.ToString();
        EngineLog.Log("[gesture] " + name);
        if (label.IsAlive())
            label.text = name;
    }
}
