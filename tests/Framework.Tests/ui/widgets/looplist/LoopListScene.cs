/*
 * Assembles the objects the loop list tests share and records the list's callbacks as text. The
 * constructor builds the hierarchy and configures the list but does not initialise it, so tests
 * can still adjust the list and add templates before they call Init. After that, rows come from
 * host steps or from Show, ScrollBy moves the content, and TakeCalls yields the callbacks since
 * the last take. Disposing the scene ends the log capture and the canvas.
 */
using System.Numerics;
using GameEngine.UI;
using TestSupport;

namespace Framework.Tests.ui.widgets.looplist;

/// <summary>
/// A 400 × 300 scroll view with a viewport and content, a list on it and two item templates: "row" (100 along
/// the axis, padding 5 unless told) and "line" (a grid line of three 100-wide cells). Callbacks are recorded as text.
/// </summary>
internal sealed class LoopListScene : IDisposable
{
    public LoopListScene(LoopListArrangeType arrangement = LoopListArrangeType.TopToBottom, int gridCount = 1,
        float initAsyncTime = -1, float showAsyncTime = -1, bool withScrollRect = true, int initCreateCount = 0,
        float padding = 5, float rowSize = 100)
    {
        Ui = new PointerCanvas();
        var root = PointerCanvas.AddRect("list", Ui.Canvas.Transform, 100, 100, 400, 300);
        // The root stays inactive while components are added and wired, so they are not enabled
        // half configured; it is activated once the list has its settings.
        root.SceneObject.SetActive(false);
        if (withScrollRect)
            ScrollRect = root.SceneObject.AddComponent<ScrollRect>();
        // Viewport and content have their pivots at the edge where row 0 starts, so the content's rest position is zero.
        var pivot = arrangement switch
        {
            LoopListArrangeType.BottomToTop => new Vector2(0, 0),
            LoopListArrangeType.RightToLeft => new Vector2(1, 1),
            _ => new Vector2(0, 1),
        };
        var viewport = PointerCanvas.AddRect("viewport", root, 0, 0, 400, 300, typeof(PointerCanvas.Box));
        viewport.pivot = pivot;
        // Changing the pivot alone would shift the rectangle. Placing it at pivot times size keeps
        // the same 400 × 300 area: (0, 1) gives (0, 300) and (1, 1) gives (400, 300).
        viewport.anchoredPosition = pivot * new Vector2(400, 300);
        Content = PointerCanvas.AddRect("content", viewport, 0, 0, 400, 300);
        Content.anchorMin = Content.anchorMax = Content.pivot = pivot;
        Content.anchoredPosition = Vector2.Zero;
        if (ScrollRect is not null)
        {
            ScrollRect.viewport = viewport;
            ScrollRect.content = Content;
        }
        var vertical = arrangement is LoopListArrangeType.TopToBottom or LoopListArrangeType.BottomToTop;
        // Fills the viewport across the scroll axis and takes rowSize along it, so a horizontal
        // list gets a row of rowSize × 300.
        Row = PointerCanvas.AddRect("row", root, 0, 0, vertical ? 400 : rowSize, vertical ? rowSize : 300).SceneObject;
        Line = PointerCanvas.AddRect("line", root, 0, 0, 300, 100).SceneObject;
        for (var k = 0; k < 3; k++)
            PointerCanvas.AddRect("cell", Line.Transform, 100 * k, 0, 100, 100);
        List = root.SceneObject.AddComponent<UILoopListView>();
        List.ArrangeType = arrangement;
        List.ItemGridCount = gridCount;
        List.ItemInitAsyncTime = initAsyncTime;
        List.ItemShowAsyncTime = showAsyncTime;
        // Grid lists get the line template and others the row. The config list belongs to the list
        // component, so this can only follow its creation.
        Configs.Add(new LoopListItemConfig { mItemPrefab = gridCount > 1 ? Line : Row, mPadding = padding, mStartPosOffset = 7, mInitCreateCount = initCreateCount });
        root.SceneObject.SetActive(true);
        // Capture starts after construction, so Logs holds messages from Init onwards.
        Logs = new Framework.Tests.support.LogCapture();
    }

    public PointerCanvas Ui { get; }

    /// <summary>
    /// Null when the scene was built without a scroll rect.
    /// </summary>
    public ScrollRect? ScrollRect { get; }

    public RectTransform Content { get; }

    public SceneObject Row { get; }

    public SceneObject Line { get; }

    public UILoopListView List { get; }

    /// <summary>
    /// This is the list's own collection, not a copy; templates added before Init take part in it.
    /// </summary>
    public List<LoopListItemConfig> Configs => List.ItemPrefabConfigList;

    public List<string> Calls { get; } = new();

    public Framework.Tests.support.LogCapture Logs { get; }

    /// <summary>
    /// Read at each row request, so a test may replace it after Init.
    /// </summary>
    public Func<int, string>? PrefabName { get; set; }

    /// <summary>
    /// Passes 0 as the count; tests set the real one afterwards. The two item callbacks and the two
    /// cell callbacks write different prefixes, so the recorded text shows both kind and order.
    /// </summary>
    public void Init(LoopListViewInitParam? initParam = null) =>
        List.InitListView(0, index => PrefabName?.Invoke(index) ?? string.Empty,
            (item, name, index, isAsync) => Calls.Add($"init {name} {index} {isAsync}"),
            (item, index, isAsync) => Calls.Add($"refresh {index} {isAsync}"),
            (cell, name, index, isAsync) => Calls.Add($"cell init {index}"),
            (cell, index, isAsync) => Calls.Add($"cell refresh {index}"),
            (name, index, id) => Calls.Add($"event {name} {index} {id}"),
            initParam);

    /// <summary>Hands out rows first … first + count − 1 into the shown list, as the scrolling update does (setting the count when none is set).</summary>
    public void Show(int first, int count)
    {
        // An existing count is kept, so rows first to first + count - 1 must lie inside it; a row
        // outside would put a null into the shown list.
        if (List.ItemTotalCount == 0)
            List.SetListItemCount(first + count);
        for (var i = first; i < first + count; i++)
            List.ItemList.Add(List.GetNewItemByIndex(i)!);
    }

    /// <summary>
    /// Returns the calls since the last take and empties the record, so successive assertions do
    /// not overlap.
    /// </summary>
    public string TakeCalls()
    {
        var text = string.Join(", ", Calls);
        Calls.Clear();
        return text;
    }

    public static Vector3 At(float x, float y) => new(x, y, 0);

    public int[] ShownRows() => List.ItemList.ConvertAll(item => item.itemIndex).ToArray();

    /// <summary>Moves the content along the axis towards higher rows (positive) as a scroll would.</summary>
    public void ScrollBy(float distance)
    {
        // LocalPosition is a struct value, so the change is made on this copy and has to be
        // written back at the end.
        var position = Content.LocalPosition;
        switch (List.ArrangeType)
        {
            // The content moves against the reading direction: ScrollBy(50) in a top-to-bottom
            // list raises it to y = 50, which brings lower rows into view. Nothing is clamped
            // here, and the scroll view's velocity is left alone.
            case LoopListArrangeType.TopToBottom: position.Y += distance; break;
            case LoopListArrangeType.BottomToTop: position.Y -= distance; break;
            case LoopListArrangeType.LeftToRight: position.X -= distance; break;
            default: position.X += distance; break;
        }
        Content.LocalPosition = position;
    }

    public void Dispose()
    {
        // Released in the reverse order of creation, the log capture before the canvas.
        Logs.Dispose();
        Ui.Dispose();
    }
}
