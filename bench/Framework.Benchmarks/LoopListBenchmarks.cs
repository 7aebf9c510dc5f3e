/*
 * Builds a scroll view in code, fills it with either a loop list or 16 fixed rows, and times one
 * headless frame of scrolling it. Each benchmark has its own setup, which builds the scene through
 * BuildScrollView and ends in Warm, so the measured body is just Frame. Frame moves _content,
 * turns _direction at the ends and steps _host; the position carries on from one call to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using GameEngine.UI;

namespace Framework.Benchmarks;

/// <summary>
/// One engine frame of a TopToBottom loop list (rows of 80 in a 1280 × 720 viewport) whose content moves by
/// 37 px a frame, back and forth over the first 7,000 px, with 100,000, 10,000 and 100 rows, beside the floor:
/// the same frame with a plain scroll view whose content holds 16 fixed rows, moved the same way.
/// </summary>
[MemoryDiagnoser]
public class LoopListBenchmarks
{
    private const float Step = 37;
    private const float Range = 7000;
    private HeadlessHost _host = null!;
    private RectTransform _content = null!;
    private float _direction = 1;

    private static RectTransform AddRect(string name, Transform parent, Vector2 pivot, float width, float height, params Type[] components)
    {
        var all = new Type[components.Length + 1];
        all[0] = typeof(RectTransform);
        components.CopyTo(all, 1);
        var rect = (RectTransform)new SceneObject(name, all).Transform;
        rect.SetParent(parent, false);
        // Anchors and pivot share one point, so sizeDelta is the size itself and not a difference
        // from the parent's size.
        rect.anchorMin = rect.anchorMax = rect.pivot = pivot;
        rect.sizeDelta = new Vector2(width, height);
        rect.anchoredPosition = Vector2.Zero;
        return rect;
    }

    private ScrollRect BuildScrollView(out RectTransform root)
    {
        _host = new HeadlessHost();
        EngineLog.WriteToConsole = false;
        var canvas = new SceneObject("Canvas", typeof(Canvas));
        root = AddRect("list", canvas.Transform, new Vector2(0, 1), 1280, 720);
        // Root is still inactive on return, so that callers can add rows and components first;
        // each activates it itself.
        root.SceneObject.SetActive(false);
        var scroll = root.SceneObject.AddComponent<ScrollRect>();
        var viewport = AddRect("viewport", root, new Vector2(0, 1), 1280, 720);
        _content = AddRect("content", viewport, new Vector2(0, 1), 1280, 720);
        scroll.viewport = viewport;
        scroll.content = _content;
        // Nothing may pull the content back: the floor's content is as high as its viewport, yet
        // Frame moves it by thousands of pixels.
        scroll.movementType = ScrollRect.MovementType.Unrestricted;
        scroll.inertia = false;
        return scroll;
    }

    private void BuildList(int rows)
    {
        BuildScrollView(out var root);
        var template = AddRect("row", root, new Vector2(0, 1), 1280, 80).SceneObject;
        var list = root.SceneObject.AddComponent<UILoopListView>();
        list.ItemPrefabConfigList.Add(new LoopListItemConfig { mItemPrefab = template, mInitCreateCount = 20 });
        root.SceneObject.SetActive(true);
        list.InitListView(0, null, null, static (_, _, _) => { }, null, null, null,
            new LoopListViewInitParam { mItemDefaultWithPaddingSize = 80 });
        list.SetListItemCount(rows);
        Warm();
    }

    // Two full sweeps so every row in the range is measured and the pools hold all they will need.
    private void Warm()
    {
        // A climb takes 190 frames (190 × 37 = 7,030) and the way back as many, so two round trips
        // are 760 frames; the count is 4 × 189 + 10 = 766.
        for (var i = 0; i < 2 * 2 * (int)(Range / Step) + 10; i++)
            Frame();
    }

    [GlobalSetup(Target = nameof(List100000))]
    public void SetupLarge() => BuildList(100_000);

    [GlobalSetup(Target = nameof(List10000))]
    public void SetupMedium() => BuildList(10_000);

    [GlobalSetup(Target = nameof(List100))]
    public void SetupSmall() => BuildList(100);

    [GlobalSetup(Target = nameof(Floor))]
    public void SetupFloor()
    {
        BuildScrollView(out var root);
        for (var i = 0; i < 16; i++)
        {
            var row = AddRect("row" + i, _content, new Vector2(0, 1), 1280, 80);
            // Rows go down from the content's top left corner: row 3 sits at y = -240.
            row.LocalPosition = new Vector3(0, -80 * i, 0);
        }
        root.SceneObject.SetActive(true);
        Warm();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private void Frame()
    {
        var position = _content.LocalPosition;
        // The direction is chosen before the move, so the content passes Range, reaching 7,030,
        // and turns on the next frame. Even 100 rows cover that: 7,030 + 720 = 7,750 of 8,000 px.
        if (position.Y >= Range)
            _direction = -1;
        else if (position.Y <= 0)
            _direction = 1;
        position.Y += _direction * Step;
        _content.LocalPosition = position;
        _host.Step(1.0 / 60);
    }

    [Benchmark(Description = "loop list, 100,000 rows: one frame scrolled by 37 px")]
    public void List100000() => Frame();

    [Benchmark(Description = "loop list, 10,000 rows: one frame scrolled by 37 px")]
    public void List10000() => Frame();

    [Benchmark(Description = "loop list, 100 rows: one frame scrolled by 37 px")]
    public void List100() => Frame();

    [Benchmark(Baseline = true, Description = "floor: plain scroll view with 16 fixed rows, same frame")]
    public void Floor() => Frame();
}
