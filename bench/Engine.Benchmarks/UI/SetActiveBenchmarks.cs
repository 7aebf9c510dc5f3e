/*
 * Setup builds one canvas with two subtrees, a page holding the requested number of images and a
 * row whose own image has two image children, and keeps each image in an array. The toggling
 * benchmarks switch a subtree's root object, while the floors walk the matching array through
 * Touch. Every toggle ends with the object active, so each call starts from the state the last one
 * left, and the floors read the same scene whatever ran before.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using GameEngine.UI;

namespace GameEngine.Benchmarks.UI;

/// <summary>
/// Deactivating and activating again a page of 2,000 or 8,000 images on a canvas, and a row of three
/// image objects, beside floors in the same run: a plain pass over the same images that reads each one's
/// state and its transform.
/// </summary>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class SetActiveBenchmarks
{
    private HeadlessHost _host = null!;
    private SceneObject _page = null!;
    private SceneObject _row = null!;
    private Image[] _pageImages = [];
    private Image[] _rowImages = [];

    [Params(2_000, 8_000)]
    public int Graphics { get; set; } = 2_000;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        EngineLog.WriteToConsole = false;
        var canvas = new SceneObject("canvas", typeof(RectTransform), typeof(Canvas));
        _page = new SceneObject("page", typeof(RectTransform));
        _page.Transform.SetParent(canvas.Transform, false);
        _pageImages = new Image[Graphics];
        for (var i = 0; i < Graphics; i++)
            _pageImages[i] = AddImage(_page, "image");
        _row = new SceneObject("row", typeof(RectTransform), typeof(Image));
        _row.Transform.SetParent(canvas.Transform, false);
        // The row's own image comes first, then its two children, so the floor covers the three
        // graphics that switching the row affects.
        _rowImages = [_row.GetComponent<Image>()!, AddImage(_row, "icon"), AddImage(_row, "label")];
        _host.RunFrames(2);
        // Frames have run and both subtrees have been toggled once by now, so a measured call is
        // never the first toggle.
        PageOffAndOn();
        RowOffAndOn();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [BenchmarkCategory("page"), Benchmark(Description = "page off and on")]
    public void PageOffAndOn()
    {
        _page.SetActive(false);
        _page.SetActive(true);
    }

    [BenchmarkCategory("page"), Benchmark(Baseline = true, Description = "floor: read each image of the page")]
    public int PageFloor() => Touch(_pageImages);

    [BenchmarkCategory("row"), Benchmark(Description = "row off and on")]
    public void RowOffAndOn()
    {
        _row.SetActive(false);
        _row.SetActive(true);
    }

    [BenchmarkCategory("row"), Benchmark(Baseline = true, Description = "floor: read each image of the row")]
    public int RowFloor() => Touch(_rowImages);

    /// <summary>
    /// Returning the sum keeps the reads from being optimised away. With the row active it is 5:
    /// three enabled images plus the two children of the first.
    /// </summary>
    private static int Touch(Image[] images)
    {
        var sum = 0;
        for (var i = 0; i < images.Length; i++)
        {
            var image = images[i];
            sum += (image.IsActiveAndEnabled ? 1 : 0) + image.Transform.ChildCount;
        }
        return sum;
    }

    private static Image AddImage(SceneObject parent, string name)
    {
        var obj = new SceneObject(name, typeof(RectTransform), typeof(Image));
        obj.Transform.SetParent(parent.Transform, false);
        return obj.GetComponent<Image>()!;
    }
}
