using GameEngine;
using GameEngine.UI;

namespace GameClient;

/// <summary>Fills the loop-list sample scene: 500 rows, every tenth a section header, and reports each snap.</summary>
public sealed class LoopListSample : Behaviour
{
    private const int RowCount = 500;
    private const int RowsPerSection = 10;

    protected override void Start()
    {
        var list = GetComponent<UILoopListView>()!;
        list.mOnSnapItemFinished = (_, item) => EngineLog.Log($"Snapped to row {item.itemIndex}.");
        list.InitListView(RowCount, PrefabName, null, FillRow, null, null, null);
        // The list shows nothing until it is told how many rows there are.
        list.SetListItemCount(RowCount);
    }

    private static string PrefabName(int index) => index % RowsPerSection == 0 ? "Header" : "Row";

    private static void FillRow(UILoopListViewItem item, int index, bool isAsync)
    {
        var label = item.Transform.GetChild(0).SceneObject.GetComponent<Text>()!;
        label.text = index % RowsPerSection == 0 ? $"Section {index / RowsPerSection + 1}" : $"Row {index}";
    }
}
