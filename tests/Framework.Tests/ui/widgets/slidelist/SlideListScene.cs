using GameEngine.UI;
using TestSupport;

namespace Framework.Tests.ui.widgets.slidelist;

/// <summary>
/// A horizontal slide list at (100, 100) of the pixel canvas: a content row with a layout group of spacing 10 and
/// five 100 × 100 slots (step 110), the selection shown by slot 2. Callbacks and slot events are recorded as text.
/// </summary>
internal sealed class SlideListScene : IDisposable
{
    public const float Step = 110;

    public SlideListScene(int slots = 5, bool loop = false)
    {
        Ui = new PointerCanvas();
        var root = PointerCanvas.AddBox("slides", Ui.Canvas.Transform, 100, 100, 700, 100);
        Content = PointerCanvas.AddRect("content", root, 0, 0, 700, 100);
        Content.SceneObject.AddComponent<HorizontalLayoutGroup>().spacing = 10;
        for (var i = 0; i < slots; i++)
            PointerCanvas.AddBox("slot", Content, Step * i, 0, 100, 100);
        List = root.SceneObject.AddComponent<UISlideList>();
        List.content = Content;
        List.selectTemplateIndex = 2;
        List.isLoop = loop;
        Logs = new Framework.Tests.support.LogCapture();
    }

    public PointerCanvas Ui { get; }

    public RectTransform Content { get; }

    public UISlideList List { get; }

    public List<string> Calls { get; } = new();

    public Framework.Tests.support.LogCapture Logs { get; }

    public void Init()
    {
        List.Init((slot, text, index, isAsync) => Calls.Add("init " + index), (slot, index, isAsync) => Calls.Add("refresh " + index),
            (slot, index) => Calls.Add("select " + index), (slot, index) => Calls.Add("unselect " + index),
            (name, index, id) => Calls.Add($"event {name} {index}"));
        foreach (var slot in List.itemList)
        {
            slot.selectEvent.AddListener(() => Calls.Add("slot select " + slot.itemIndex));
            slot.unSelectEvent.AddListener(() => Calls.Add("slot unselect " + slot.itemIndex));
            slot.clickEvent.AddListener(() => Calls.Add("click " + slot.itemIndex));
        }
    }

    /// <summary>The data index each slot shows, in display order.</summary>
    public int[] Shown() => List.itemList.Select(slot => slot.itemIndex).ToArray();

    /// <summary>The slots' places (local x / step), in display order.</summary>
    public float[] Places() => List.itemList.Select(slot => slot.Transform.LocalPosition.X / Step).ToArray();

    public UISlideListItem SlotShowing(int data) => List.itemList.First(slot => slot.itemIndex == data);

    /// <summary>Screen x of the middle of the slot showing that data item.</summary>
    public float ScreenX(int data) => 100 + SlotShowing(data).Transform.LocalPosition.X + 50;

    public List<string> Take(string prefix)
    {
        var taken = Calls.Where(c => c.StartsWith(prefix, StringComparison.Ordinal)).ToList();
        Calls.Clear();
        return taken;
    }

    public void Dispose()
    {
        Logs.Dispose();
        Ui.Dispose();
    }
}
