using BenchmarkDotNet.Attributes;

namespace Framework.Benchmarks;

/// <summary>
/// Finding the row at a position among 100,000 rows right after one row changed size, beside the floor: a
/// binary search over a flat prefix-sum array that is already up to date.
/// </summary>
[MemoryDiagnoser]
public class LoopListPositionBenchmarks
{
    private const int Rows = 100_000;
    private UIListViewItemPosMgr _manager = null!;
    private float[] _starts = null!;
    private int _next;
    private bool _wide;

    [GlobalSetup]
    public void Setup()
    {
        _manager = new UIListViewItemPosMgr(80);
        _manager.SetItemMaxCount(Rows);
        _starts = new float[Rows + 1];
        for (var i = 0; i < Rows; i++)
            _starts[i + 1] = _starts[i] + 80;
        _manager.Update(true);
    }

    [Benchmark(Description = "position manager: one size change, then the row at a position")]
    public int AfterSizeChange()
    {
        var row = _next = (_next + 7919) % Rows;
        // One row in the middle changes size every call, so every lookup first refreshes half the groups.
        _wide = !_wide;
        _manager.SetItemSize(Rows / 2, _wide ? 81 : 80);
        int index = 0;
        float start = 0;
        _manager.GetItemIndexAndPosAtGivenPos(row * 80f + 40, ref index, ref start);
        return index;
    }

    [Benchmark(Baseline = true, Description = "floor: binary search over a prefix-sum array")]
    public int Floor()
    {
        var row = _next = (_next + 7919) % Rows;
        var pos = row * 80f + 40;
        var low = 0;
        var high = Rows - 1;
        while (low <= high)
        {
            var middle = (low + high) / 2;
            if (pos < _starts[middle])
                high = middle - 1;
            else if (pos > _starts[middle + 1])
                low = middle + 1;
            else
                return middle;
        }
        return -1;
    }
}
