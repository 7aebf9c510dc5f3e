/*
 * Checks that a UITaskQueue runs the UITask children of its object one after another and then
 * reports completion. AddTask and AddQueue attach listeners that write "name@frame" into _fired,
 * so a single string pins both the order and the timing. Tasks have to be added before the queue,
 * and Begin starts the run while RunFrames advances the clock.
 */
using Framework.Tests.support;

namespace Framework.Tests.ui.scene;

[Collection(EngineCollection.Name)]
public sealed class UITaskQueueTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so holds end on whole frames without rounding: 0.5
    /// s is 4 frames and 1 s is 8.
    /// </summary>
    private const double Frame = 0.125;
    private readonly HeadlessHost _host = new();
    private readonly List<string> _fired = new();
    private readonly SceneObject _root = new("tasks");

    public void Dispose() => _host.Dispose();

    private UITask AddTask(string name, float duration, bool active = true)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(_root.Transform);
        child.SetActive(active);
        var task = child.AddComponent<UITask>();
        task.duration = duration;
        task._taskEvent.AddListener(() => _fired.Add($"{name}@{Time.frameCount}"));
        return task;
    }

    // Added after the tasks, so it collects them as a designer-made queue would at load.
    private UITaskQueue AddQueue()
    {
        var queue = _root.AddComponent<UITaskQueue>();
        queue._completeEvent.AddListener(() => _fired.Add($"done@{Time.frameCount}"));
        return queue;
    }

    private string Fired => string.Join(" ", _fired);

    [Fact]
    public void Tasks_run_in_hierarchy_order_each_holding_for_its_duration_then_completion_is_reported()
    {
        AddTask("a", 0.5f);
        // Inactive on purpose: the task's own object being inactive does not stop it from firing.
        AddTask("b", 0f, active: false);
        AddTask("c", 1f);
        var queue = AddQueue();
        var callBacks = 0;
        queue.SetCompleteCallBack(() => callBacks++);

        queue.Begin();
        _host.RunFrames(20, Frame);

        // b fires 0.5 s after a, c one frame after b, completion 1 s after c.
        Assert.Equal("a@0 b@4 c@5 done@13", Fired);
        Assert.Equal(1, callBacks);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_skipped_task_or_one_whose_relative_object_is_inactive_passes_in_one_frame_without_firing(bool skip, bool inactiveRelative)
    {
        AddTask("a", 0f);
        var passed = AddTask("b", 1f);
        AddTask("c", 0f);
        passed.skipTask = skip;
        if (inactiveRelative)
        {
            var relative = new SceneObject("relative");
            relative.SetActive(false);
            passed.relativeObject = relative;
        }

        AddQueue().Begin();
        _host.RunFrames(5, Frame);

        // b costs one frame and its duration of 1 s is ignored: a at 0, b passed at 1, c at 2.
        Assert.Equal("a@0 c@2 done@3", Fired);
    }

    [Fact]
    public void Cancel_from_a_task_s_own_event_cuts_its_hold_and_the_next_task_starts_that_frame()
    {
        var held = AddTask("a", 5f);
        AddTask("b", 0f);
        // Cancel runs while a is still firing, before its 5 s hold has passed a single frame, so b
        // fires in frame 0 as well.
        held._taskEvent.AddListener(held.Cancel);

        AddQueue().Begin();
        _host.RunFrames(3, Frame);

        Assert.Equal("a@0 b@0 done@1", Fired);
    }

    [Fact]
    public void Begin_again_while_a_task_holds_lets_the_hold_run_out_and_starts_over_from_the_first_task()
    {
        AddTask("a", 0.5f);
        AddTask("b", 0.25f);
        var queue = AddQueue();

        queue.Begin();
        _host.RunFrames(2, Frame);
        // The restart waits for the hold already running: a ends at frame 4 and fires again there,
        // b follows 4 frames later, and completion 2 frames after that.
        queue.Begin();
        _host.RunFrames(20, Frame);

        Assert.Equal("a@0 a@4 b@8 done@10", Fired);
    }

    [Fact]
    public void Begin_without_tasks_reports_no_completion()
    {
        var queue = AddQueue();
        var callBacks = 0;
        queue.SetCompleteCallBack(() => callBacks++);

        queue.Begin();
        _host.RunFrames(3, Frame);

        Assert.Equal("", Fired);
        Assert.Equal(0, callBacks);
        // With nothing to run, Begin must not leave the list marked as running.
        Assert.False(queue.taskQueue.IsRunning());
    }

    [Fact]
    public void Wait_from_a_task_holds_the_list_until_pulse()
    {
        var first = AddTask("a", 0f);
        AddTask("b", 0f);
        var queue = AddQueue();
        first._taskEvent.AddListener(queue.Wait);

        queue.Begin();
        _host.RunFrames(4, Frame);
        queue.Pulse();
        _host.RunFrames(3, Frame);

        // Without the wait b would fire at frame 1. It stays held through the four frames and
        // fires only after Pulse.
        Assert.Equal("a@0 b@5 done@6", Fired);
    }
}
