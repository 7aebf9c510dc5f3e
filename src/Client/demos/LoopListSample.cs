using System.Globalization;
using GameEngine;
using GameEngine.UI;

namespace GameClient;

/// <summary>
/// Fills the loop-list sample scene: 10,000 rows, each a grid line of the list's cells (every tenth row of the accent
/// template), a cell labelled with its row and place; each snap is logged.
/// </summary>
public sealed class LoopListSample : Behaviour
{
    private const int RowCount = 10_000;
    private const int RowsPerAccent = 10;

    protected override void Start()
    {
        var list = GetComponent<UILoopListView>()!;
        list.mOnSnapItemFinished = (_, item) => EngineLog.Log($"Snapped to row {item.itemIndex}.");
        list.InitListView(0, PrefabName, null, null, null, FillCell, null);
        // A grid list counts cells: the rows follow from the cells of a line.
        list.SetListItemCount(RowCount * list.ItemGridCount);
    }

    private static string PrefabName(int row) => row % RowsPerAccent == 0 ? "AccentLine" : "Line";

    private void FillCell(UILoopListViewItem cell, int index, bool isAsync)
    {
        var cells = GetComponent<UILoopListView>()!.ItemGridCount;
        var label = cell.Transform.GetChild(0).SceneObject.GetComponent<Text>()!;
        label.text = string.Create(CultureInfo.InvariantCulture, $"{index / cells}.{index % cells + 1}");
    }
}
