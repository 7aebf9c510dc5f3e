/*
 * Checks that a looping slide list in auto play and ten light runs, all driven by the same host,
 * allocate nothing per frame. Everything is built before the measurement, which then only steps
 * the host at 60 frames per second. Closing assertions prove that both kinds of widget really
 * moved.
 */
using Framework.Tests.ui.widgets.run;
using Framework.Tests.ui.widgets.slidelist;
using TestSupport;

namespace Framework.Tests.ui.widgets;

[Collection(EngineCollection.Name)]
public sealed class MovingWidgetsAllocationTests
{
    [Fact]
    public void A_slide_list_in_auto_play_and_running_light_runs_allocate_nothing_per_frame()
    {
        using var scene = new SlideListScene(loop: true);
        scene.List.Init((_, _, _, _) => { }, (_, _, _) => { }, (_, _) => { }, (_, _) => { }, null);
        scene.List.slideScaleList = new List<float> { 1f, 0.8f, 0.6f };
        scene.List.SetListItemCount(20);
        scene.List.autoPlayInterval = 0.6f;
        var host = scene.Ui.Host;
        var loop = RunWidgetClock.StartedLoop(host);
        var lights = 0;
        var runs = new List<UIRunEvents>();
        for (var r = 0; r < 10; r++)
        {
            var root = new SceneObject("run");
            // The root stays inactive until the duration, loop count and eight lights are in
            // place.
            root.SetActive(false);
            var run = root.AddComponent<UIRunEvents>();
            // Duration and loop count are far beyond what is measured, so no run ends midway.
            run.duration = 1_000_000;
            run.loopTimes = 1_000_000;
            for (var i = 0; i < 8; i++)
            {
                var hub = new SceneObject("light").AddComponent<UIEvent>();
                hub.AddEventListener(UIEventType.OnEnter, () => lights++, forceAdd: true);
                run.eventItems.Add(hub);
            }
            root.SetActive(true);
            // All runs share one started loop, which must be assigned before Begin.
            run.loop = loop;
            run.Begin(0);
            runs.Add(run);
        }
        var selected = scene.List.curSelectItemIndex;

        var allocated = SteadyAllocation.LeastPerWindow(_ => host.Step(1.0 / 60));

        Assert.Equal(0, allocated);
        Assert.True(lights > 100);
        // The selection has moved on, so auto play was active during the measurement.
        Assert.NotEqual(selected, scene.List.curSelectItemIndex);
    }
}
