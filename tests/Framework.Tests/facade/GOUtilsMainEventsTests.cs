/*
 * Checks the UI task queue and UI event calls of GOUtilsMain by writing each callback into a
 * shared string log and comparing the joined text. Queue tests also log Time.frameCount, so the
 * expected text fixes both the order and the frame of every callback. Task callbacks are set
 * before the queue begins, and the host then runs a fixed number of frames.
 */
namespace Framework.Tests.facade;

/// <summary>
/// xUnit does not run classes of one collection in parallel, so another class in it cannot advance
/// the static frame count that the expected logs rely on.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class GOUtilsMainEventsTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so eight frames add up to exactly 1 s and the
    /// expected frame numbers carry no rounding error.
    /// </summary>
    private const double Frame = 0.125;
    private readonly HeadlessHost _host = new();
    private readonly List<string> _log = new();

    public void Dispose() => _host.Dispose();

    private string Log() => string.Join(", ", _log);

    private SceneObject TaskQueue(params (string Name, float Duration)[] tasks)
    {
        var root = new SceneObject("tasks");
        foreach (var (name, duration) in tasks)
        {
            var child = new SceneObject(name);
            child.Transform.SetParent(root.Transform);
            child.AddComponent<UITask>().duration = duration;
        }
        // Added after its tasks, as a designer-made queue collects them when it wakes.
        root.AddComponent<UITaskQueue>();
        return root;
    }

    [Theory]
    // b follows a's hold of 1 s, or at once when a is cancelled; completion one frame after b.
    [InlineData(false, "a@0, b@8, done@9")]
    [InlineData(true, "a@0, b@0, done@1")]
    public void A_UI_task_queue_runs_its_tasks_with_the_callbacks_set_and_a_cancelled_task_holds_no_longer(bool cancel, string expected)
    {
        var root = TaskQueue(("a", 1f), ("b", 0f));
        var a = root.Transform.GetChild(0).SceneObject;
        GOUtilsMain.SetUITaskCallBack(a, () =>
        {
            _log.Add("a@" + Time.frameCount);
            // Cancelling happens inside the task's own callback, so the task has already been
            // reported and only its hold is cut short.
            if (cancel)
                GOUtilsMain.CancelUITask(a);
        });
        GOUtilsMain.SetUITaskCallBack(root.Transform.GetChild(1).SceneObject, () => _log.Add("b@" + Time.frameCount));
        GOUtilsMain.SetUITaskQueueCompleteCallBack(root, () => _log.Add("done@" + Time.frameCount));

        GOUtilsMain.BeginUITaskQueue(root);
        // Twelve frames go past the latest expected entry, done@9, so a repeated or late callback
        // would show up too.
        _host.RunFrames(12, Frame);

        Assert.Equal(expected, Log());
    }

    [Fact]
    public void Beginning_the_queue_again_starts_its_list_over()
    {
        var root = TaskQueue(("a", 1f));
        GOUtilsMain.SetUITaskCallBack(root.Transform.GetChild(0).SceneObject, () => _log.Add("a@" + Time.frameCount));
        GOUtilsMain.SetUITaskQueueCompleteCallBack(root, () => _log.Add("done@" + Time.frameCount));

        GOUtilsMain.BeginUITaskQueue(root);
        // Four frames are 0.5 s, half of the task's hold, so the second begin interrupts a running
        // task. The restarted "a" comes at frame 8 and holds until 16, and the 4 + 14 = 18 frames
        // cover that.
        _host.RunFrames(4, Frame);
        GOUtilsMain.BeginUITaskQueue(root);
        _host.RunFrames(14, Frame);

        // The running hold ends first; the cancelled run reports no completion.
        Assert.Equal("a@0, a@8, done@16", Log());
    }

    [Fact]
    public void FireUIEvent_invokes_the_hubs_named_slot()
    {
        var hub = new SceneObject("hub").AddComponent<UIEvent>();
        hub.AddEventListener("open", () => _log.Add("open"), forceAdd: true);
        hub.AddEventListener(UIEventType.OnClick, () => _log.Add("click"), forceAdd: true);

        GOUtilsMain.FireUIEvent(hub.SceneObject, "open");
        // A listener added by enum value is reached through the name of that value. An unknown
        // name and null, tried next, must pass without an entry.
        GOUtilsMain.FireUIEvent(hub.SceneObject, nameof(UIEventType.OnClick));
        GOUtilsMain.FireUIEvent(hub.SceneObject, "nobody");
        GOUtilsMain.FireUIEvent(hub.SceneObject, null);

        Assert.Equal("open, click", Log());
    }

    [Fact]
    public void A_custom_event_is_asked_until_it_answers_true_and_again_after_a_reset()
    {
        var hub = new SceneObject("hub").AddComponent<UIEvent>().SceneObject;
        GOUtilsMain.SetCustomEvent(hub, name =>
        {
            _log.Add(name);
            return name.StartsWith("done", StringComparison.Ordinal);
        });

        // "done" answers true and is not asked a second time. "open" answers false and is asked
        // both times. "done2" is a name of its own, so five calls give four entries.
        foreach (var name in new[] { "done", "done", "open", "open", "done2" })
            GOUtilsMain.FireCustomEvent(hub, name);
        Assert.Equal("done, open, open, done2", Log());

        _log.Clear();
        // Resetting one name forgets only that answer: "done" is asked again, while "done2" still
        // counts as answered.
        GOUtilsMain.ResetCustomEvent(hub, "done");
        foreach (var name in new[] { "done", "done2" })
            GOUtilsMain.FireCustomEvent(hub, name);
        Assert.Equal("done", Log());

        _log.Clear();
        // An empty name resets both answers, so both are asked again. Firing null afterwards never
        // reaches the handler.
        GOUtilsMain.ResetCustomEvent(hub, "");
        foreach (var name in new[] { "done", "done2" })
            GOUtilsMain.FireCustomEvent(hub, name);
        GOUtilsMain.FireCustomEvent(hub, null);
        Assert.Equal("done, done2", Log());
    }

    [Fact]
    public void Without_a_handler_a_custom_event_is_not_recorded_and_a_handler_set_later_is_asked()
    {
        var hub = new SceneObject("hub").AddComponent<UIEvent>().SceneObject;

        // Fired with no handler set, so this must not count as answered. Of the two later calls
        // only the first reaches the handler, which answers true.
        GOUtilsMain.FireCustomEvent(hub, "done");
        GOUtilsMain.SetCustomEvent(hub, name =>
        {
            _log.Add(name);
            return true;
        });
        GOUtilsMain.FireCustomEvent(hub, "done");
        GOUtilsMain.FireCustomEvent(hub, "done");

        Assert.Equal("done", Log());
    }

    [Fact]
    public void Task_and_hub_operations_add_nothing_and_ignore_missing_objects()
    {
        var bare = new SceneObject("bare");
        var gone = new SceneObject("gone", typeof(UIEvent), typeof(UITask), typeof(UITaskQueue));
        Objects.DestroyImmediate(gone);

        // Three kinds of missing target: an object without the components, a destroyed one that
        // had them, and null.
        foreach (var obj in new[] { bare, gone, null })
        {
            GOUtilsMain.BeginUITaskQueue(obj);
            GOUtilsMain.SetUITaskQueueCompleteCallBack(obj, () => _log.Add("x"));
            GOUtilsMain.SetUITaskCallBack(obj, () => _log.Add("x"));
            GOUtilsMain.CancelUITask(obj);
            GOUtilsMain.FireUIEvent(obj, "x");
            GOUtilsMain.SetCustomEvent(obj, _ => true);
            GOUtilsMain.FireCustomEvent(obj, "x");
            GOUtilsMain.ResetCustomEvent(obj, "x");
        }
        // Gives anything started by mistake a few frames to reach the log before it is checked.
        _host.RunFrames(3, Frame);

        Assert.Single(bare.GetComponents<Component>());
        Assert.Empty(_log);
    }
}
