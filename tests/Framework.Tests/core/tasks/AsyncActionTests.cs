/*
 * Pins when an AsyncAction holds a routine and how it calls its listeners. The first test drives
 * the action directly and reads its flag; the second yields it from a Waiter routine while the
 * headless host supplies the frames. The last two run no frames, because listeners and set actions
 * run inside the call itself. xUnit builds a new instance per test, so the host is fresh and
 * Dispose ends it.
 */
using System.Collections;
using Framework.Tests.support;

namespace Framework.Tests.core.tasks;

[Collection(EngineCollection.Name)]
public sealed class AsyncActionTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Waiter : Behaviour
    {
        /// <summary>
        /// No frame has the number -1, so it marks a routine that has not resumed yet.
        /// </summary>
        public int ResumedAt = -1;

        public IEnumerator WaitOn(AsyncAction action)
        {
            yield return action;
            ResumedAt = Time.frameCount;
        }
    }

    [Theory]
    [InlineData("none", false)]
    [InlineData("wait", true)]
    [InlineData("wait pulse", false)]
    [InlineData("wait cancel", false)]
    [InlineData("wait complete", false)]
    public void Keeps_waiting_only_while_held_and_not_done(string calls, bool keepsWaiting)
    {
        var action = new AsyncAction();
        foreach (var call in calls.Split(' '))
        {
            // "none" matches no case, so that row checks a fresh action on which nothing was
            // called.
            switch (call)
            {
                case "wait": action.Wait(); break;
                case "pulse": action.Pulse(); break;
                case "cancel": action.Cancel(); break;
                case "complete": action.Complete(null); break;
            }
        }

        Assert.Equal(keepsWaiting, action.keepWaiting);
        Assert.Equal(keepsWaiting, action.KeepWaiting);
    }

    [Fact]
    public void A_routine_waits_on_a_held_action_until_it_completes()
    {
        var waiter = new SceneObject("w").AddComponent<Waiter>();
        var action = new AsyncAction();
        action.Wait();
        waiter.StartRoutine(waiter.WaitOn(action));
        _host.RunFrames(3);
        Assert.Equal(-1, waiter.ResumedAt);

        // Complete only lifts the hold. The routine moves on in the next frame, the fourth, after
        // three frames of waiting.
        action.Complete("done");
        _host.Step();

        Assert.Equal(4, waiter.ResumedAt);
        Assert.Equal("done", action.value);
    }

    [Fact]
    public void Completion_listeners_run_in_order_and_late_ones_at_once()
    {
        var calls = new List<string>();
        var action = new AsyncAction();
        // A local function converts to equal delegates both times, which lets OffCompleted find
        // the listener; two separate lambdas would not match.
        void Removed() => calls.Add("removed");
        action.OnCompleted(() => calls.Add("first"));
        action.OnCompleted(a => calls.Add("second " + a.value));
        action.OnCompleted(Removed);
        action.OffCompleted(Removed);

        action.Complete(5);
        action.OnCompleted(() => calls.Add("late"));

        Assert.Equal(["first", "second 5", "late"], calls);
        Assert.True(action.completed);
    }

    [Fact]
    public void Action_and_next_action_run_what_is_set()
    {
        var ran = new List<string>();
        var first = new AsyncAction { action = () => ran.Add("first") };
        // nextAction is still null here, so this call must do nothing rather than throw.
        first.NextAction();
        first.nextAction = new AsyncAction { action = () => ran.Add("second") };

        first.Action();
        first.NextAction();

        Assert.Equal(["first", "second"], ran);
    }
}
