/*
 * Builds the same scene in two states and times a single host step in each. Both setups go through
 * Build, where the flag only decides whether the slide list gets an auto play interval and whether
 * the light runs begin, so the two figures differ by the cost of movement and not by the number of
 * objects. The scene lives in _host, and each measured step continues from the one before.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using GameEngine.UI;

namespace Framework.Benchmarks;

/// <summary>
/// One engine frame with a looping slide list in auto play (a run every 0.6 s) and 100 running
/// <see cref="UIRunEvents"/> of eight lights bound to one <see cref="GameLoop"/>, beside the floor: the same frame
/// with the same widgets idle.
/// </summary>
[MemoryDiagnoser]
public class MovingWidgetsBenchmarks
{
    private const int Runs = 100;
    private const double Frame = 1.0 / 60;
    private HeadlessHost _host = null!;

    [GlobalSetup(Target = nameof(Moving))]
    public void SetupMoving() => Build(moving: true);

    [GlobalSetup(Target = nameof(Idle))]
    public void SetupIdle() => Build(moving: false);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "frame: slide list in auto play and 100 running light runs")]
    public void Moving() => _host.Step(Frame);

    [Benchmark(Baseline = true, Description = "floor: the same frame with every widget idle")]
    public void Idle() => _host.Step(Frame);

    private void Build(bool moving)
    {
        _host = new HeadlessHost();
        EngineLog.WriteToConsole = false;
        var canvas = new SceneObject("canvas", typeof(RectTransform), typeof(Canvas));
        var list = BuildSlideList(canvas.Transform);
        list.autoPlayInterval = moving ? 0.6f : 0;
        var loop = new SceneObject("loop").AddComponent<GameLoop>();
        loop.SetLoopCallBack(static (ms, _) => ms);
        var runs = new UIRunEvents[Runs];
        for (var r = 0; r < Runs; r++)
            runs[r] = BuildRun(canvas.Transform, loop);
        _host.Step(Frame);
        if (moving)
        {
            // Four lights a second for the whole measurement, about the pace of a 13-step run over 3 s.
            foreach (var run in runs)
                run.Begin(0);
        }
        // 120 frames are 2 s of engine time, room for three auto play intervals of 0.6 s, so the
        // first slides and lights come before the measurement.
        _host.RunFrames(120, Frame);
    }

    private static UISlideList BuildSlideList(Transform parent)
    {
        var root = Rect("slides", parent, 700);
        root.SceneObject.SetActive(false);
        var content = Rect("content", root, 700);
        // Slots are 100 wide and 110 apart, starting at 0, 110, 220, 330 and 440; index 2,
        // selected below, is the middle one with two on either side.
        for (var i = 0; i < 5; i++)
            Rect("slot", content, 100).anchoredPosition = new Vector2(110 * i, 0);
        var list = root.SceneObject.AddComponent<UISlideList>();
        list.content = content;
        list.selectTemplateIndex = 2;
        list.isLoop = true;
        list.slideScaleList = new List<float> { 1f, 0.8f, 0.6f };
        root.SceneObject.SetActive(true);
        list.Init(static (_, _, _, _) => { }, static (_, _, _) => { }, static (_, _) => { }, static (_, _) => { }, null);
        list.SetListItemCount(20);
        return list;
    }

    private static UIRunEvents BuildRun(Transform parent, GameLoop loop)
    {
        var root = new SceneObject("run");
        root.Transform.SetParent(parent, false);
        root.SetActive(false);
        var run = root.AddComponent<UIRunEvents>();
        // One loop over the eight lights lasts 1,000,000 / 500,000 = 2 s, and the whole run is far
        // too long to end while it is measured.
        run.duration = 1_000_000;
        run.loopTimes = 500_000;
        for (var i = 0; i < 8; i++)
        {
            var light = new SceneObject("light");
            light.Transform.SetParent(root.Transform, false);
            var hub = light.AddComponent<UIEvent>();
            // The empty listener gives each light something to call while adding next to no work
            // of its own.
            hub.AddEventListener(UIEventType.OnEnter, static () => { }, forceAdd: true);
            run.eventItems.Add(hub);
        }
        root.SetActive(true);
        run.loop = loop;
        return run;
    }

    private static RectTransform Rect(string name, Transform parent, float width)
    {
        var rt = (RectTransform)new SceneObject(name, typeof(RectTransform)).Transform;
        rt.SetParent(parent, false);
        // With anchors and pivot at the parent's lower left corner, sizeDelta is the plain size
        // and anchoredPosition an offset from that corner.
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.sizeDelta = new Vector2(width, 100);
        return rt;
    }
}
