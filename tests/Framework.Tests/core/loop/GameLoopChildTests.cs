/*
 * Checks how a GameLoop ticks its bound children and how children join, leave, move between loops
 * and get destroyed. Time is driven by hand: Update moves _now on by 10 ms and passes it to
 * RunUpdate, so the deltas are known numbers. Recording children append "name:delta" to the shared
 * _calls list, and Drain returns that text and empties the list, which also serves to discard
 * ticks from the setup. Joining and leaving are settled when the loop next runs, so tests update
 * before they read ChildCount.
 */
using Framework.Tests.support;

namespace Framework.Tests.core.loop;

[Collection(EngineCollection.Name)]
public sealed class GameLoopChildTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _calls = new();
    /// <summary>
    /// Time in seconds, shared by the loops of a test. It must keep growing, since a loop derives
    /// each delta from the previous value.
    /// </summary>
    private double _now;

    public void Dispose() => _host.Dispose();

    private static GameLoop MakeLoop(string name = "loop")
    {
        var loop = new SceneObject(name).AddComponent<GameLoop>();
        // Returning the milliseconds unchanged makes the game clock equal to the loop clock. The
        // run at time 0 sets the baseline, so the first Update yields a delta of 10.
        loop.SetLoopCallBack((ms, _) => ms);
        loop.RunUpdate(0);
        return loop;
    }

    private void Update(params GameLoop[] loops)
    {
        // Moved on once per call and not per loop, so that all given loops run at the same
        // instant.
        _now += 0.010;
        foreach (var loop in loops)
            loop.RunUpdate(_now);
    }

    private RecordingChild Child(string name, GameLoop? loop)
    {
        var child = RecordingChild.Make(name, _calls);
        // A null loop leaves the child unbound.
        child.BindGameLoop(loop);
        return child;
    }

    private string Drain()
    {
        var text = string.Join(" ", _calls);
        _calls.Clear();
        return text;
    }

    [Fact]
    public void Children_are_ticked_from_the_last_bound_to_the_first()
    {
        var loop = MakeLoop();
        Child("a", loop);
        Child("b", loop);
        Child("c", loop);

        Update(loop);

        Assert.Equal("c:10 b:10 a:10", Drain());
    }

    [Fact]
    public void A_child_bound_during_a_pass_is_first_ticked_in_the_next_update()
    {
        var loop = MakeLoop();
        var a = Child("a", loop);
        a.OnTick = self =>
        {
            // The hook clears itself first, or the second update would bind another "late". That
            // child is bound last and so ticks ahead of "a" once it joins.
            self.OnTick = null;
            Child("late", loop);
        };

        Update(loop);
        Assert.Equal("a:10", Drain());
        Update(loop);
        Assert.Equal("late:10 a:10", Drain());
    }

    [Fact]
    public void A_child_leaving_inside_its_own_tick_is_not_ticked_again()
    {
        var loop = MakeLoop();
        var a = Child("a", loop);
        Child("b", loop);
        a.OnTick = self => self.TryUnBindGameLoop();

        Update(loop);
        Update(loop);

        // The first pass gives "b a", because the leaving child still finishes its tick; the
        // second gives "b" alone.
        Assert.Equal("b:10 a:10 b:10", Drain());
        Assert.False(a.IsGameLoopBinded());
        Assert.Equal(1, loop.ChildCount);
    }

    [Fact]
    public void Inactive_children_keep_their_place_and_receive_nothing()
    {
        var loop = MakeLoop();
        var a = Child("a", loop);
        Child("b", loop);
        Update(loop);
        Drain();

        a.SceneObject.SetActive(false);
        Update(loop);
        a.SceneObject.SetActive(true);
        Update(loop);

        Assert.Equal("b:10 b:10 a:10", Drain());
        // The child missed the second of three updates, yet its time reads 30: the clock runs on
        // while it is inactive. Its delta on return is 10 and not 20, so the missed time is not
        // made up.
        Assert.Equal(20, a.Last.MsTime - 10);
    }

    [Fact]
    public void Activity_follows_the_object_and_its_parents_not_the_behaviour()
    {
        var loop = MakeLoop();
        var parent = new SceneObject("parent");
        var a = Child("a", loop);
        a.Transform.SetParent(parent.Transform);
        var b = Child("b", loop);
        // Switching off the component has no effect on ticking; what counts is whether the object
        // and its parents are active.
        b.Enabled = false;
        var c = Child("c", loop);
        c.SceneObject.SetActive(false);
        Update(loop);
        Assert.Equal("b:10 a:10", Drain());

        // Off and on again before the next update, an inactive parent, and a late activation.
        a.SceneObject.SetActive(false);
        a.SceneObject.SetActive(true);
        Update(loop);
        parent.SetActive(false);
        c.SceneObject.SetActive(true);
        Update(loop);
        parent.SetActive(true);
        Update(loop);

        // Three passes in a row: "b a" after the quick off and on, "c b" with the parent off and c
        // switched on, and "c b a" with the parent back.
        Assert.Equal("b:10 a:10 c:10 b:10 c:10 b:10 a:10", Drain());
    }

    [Fact]
    public void Children_dropped_together_leave_the_rest_in_order()
    {
        var loop = MakeLoop();
        var children = new List<RecordingChild>();
        for (var i = 0; i < 8; i++)
            children.Add(Child("c" + i, loop));
        Update(loop);
        Drain();

        // Takes out both ends and two neighbours in the middle, by destroying as well as
        // unbinding, before one pass has to close all the gaps. c1, c2, c5 and c6 remain, and the
        // second update shows that their order lasts.
        Objects.DestroyImmediate(children[0].SceneObject);
        Objects.DestroyImmediate(children[3].SceneObject);
        children[4].TryUnBindGameLoop();
        Objects.DestroyImmediate(children[7].SceneObject);
        Update(loop);
        Update(loop);

        Assert.Equal("c6:10 c5:10 c2:10 c1:10 c6:10 c5:10 c2:10 c1:10", Drain());
        Assert.Equal(4, loop.ChildCount);
    }

    [Fact]
    public void Activity_clock_and_leaving_reach_the_right_child_after_the_list_closes_up()
    {
        var loop = new SceneObject("loop").AddComponent<GameLoop>();
        // The factor of three lets the output tell the clocks apart: 30 for a child on the game
        // clock, 10 on the loop clock.
        loop.SetLoopCallBack((ms, _) => ms * 3);
        loop.RunUpdate(0);
        var children = new List<RecordingChild>();
        for (var i = 0; i < 16; i++)
            children.Add(Child("c" + i, loop));
        Update(loop);
        for (var i = 0; i < 8; i++)
            Objects.DestroyImmediate(children[i].SceneObject);
        Update(loop);
        Drain();

        // The survivors were bound as entries 8 to 15 but now form a list of eight, so these
        // changes must reach the child itself and not whoever sits at its old position. The count
        // is 16 - 8 - 1 = 7, because the inactive c8 keeps its place.
        children[8].SceneObject.SetActive(false);
        children[15].isGameLoop = true;
        children[12].TryUnBindGameLoop();
        Update(loop);

        Assert.Equal("c15:30 c14:10 c13:10 c11:10 c10:10 c9:10", Drain());
        Assert.Equal(7, loop.ChildCount);
    }

    [Fact]
    public void Moving_to_another_loop_leaves_the_old_one_at_its_next_update()
    {
        var first = MakeLoop("first");
        var second = MakeLoop("second");
        var a = Child("a", first);
        Update(first, second);
        Drain();

        a.BindGameLoop(second);
        // Both loops run while the move is being settled, yet the child may tick just once.
        Update(first, second);
        Assert.Equal("a:10", Drain());
        Update(first, second);

        Assert.Equal("a:10", Drain());
        Assert.Equal(0, first.ChildCount);
        Assert.Same(second, a.loop);
    }

    [Fact]
    public void Setting_loop_to_null_leaves_the_loop()
    {
        var loop = MakeLoop();
        var a = Child("a", loop);
        Update(loop);
        Drain();

        a.loop = null;
        Update(loop);

        Assert.Equal("", Drain());
        Assert.Equal(0, loop.ChildCount);
        // The leaving mark has to be cleared once the loop has dropped the child.
        Assert.Null(a.unBindingLoop);
    }

    [Fact]
    public void Rebinding_to_the_loop_being_left_keeps_one_entry()
    {
        var loop = MakeLoop();
        var a = Child("a", loop);
        Update(loop);
        Drain();

        // Leaving and rebinding both happen before the loop runs. A second entry would give two
        // ticks per update, where the expected text has one for each of the two updates.
        a.loop = null;
        a.loop = loop;
        Update(loop);
        Update(loop);

        Assert.Equal("a:10 a:10", Drain());
        // The sum holds whether the one entry is already in the list or still waiting to join.
        Assert.Equal(1, loop.ChildCount + loop.PendingCount);
    }

    [Theory]
    // bind sequence before the loops update; the child ends up in the last loop only
    [InlineData("A B A")]
    [InlineData("A B C")]
    [InlineData("A B C A")]
    [InlineData("A - A B")]
    public void A_child_is_ticked_once_per_update_by_its_loop_only(string sequence)
    {
        var loops = new Dictionary<string, GameLoop> { ["A"] = MakeLoop("A"), ["B"] = MakeLoop("B"), ["C"] = MakeLoop("C") };
        var child = RecordingChild.Make("x");
        // The leading A is bound and settled here, which is why the loop below skips it. The later
        // steps follow with no update between them, so several requests are open at once.
        child.BindGameLoop(loops["A"]);
        Update(loops.Values.ToArray());

        var last = "A";
        foreach (var step in sequence.Split(' ').Skip(1))
        {
            child.loop = step == "-" ? null : loops[step];
            last = step;
        }
        var perLoop = new Dictionary<string, int>();
        foreach (var (name, loop) in loops)
        {
            // Each loop runs alone for two updates, so ticks counted in that window belong to it:
            // 2 for the last loop in the sequence, 0 for the others. A sequence ending in "-"
            // would expect 0 everywhere.
            var before = child.Ticks;
            for (var i = 0; i < 2; i++)
                loop.RunUpdate(_now += 0.01);
            perLoop[name] = child.Ticks - before;
        }

        foreach (var (name, ticks) in perLoop)
            Assert.Equal(name == last ? 2 : 0, ticks);
    }

    [Fact]
    public void Game_and_loop_clock_children_get_their_own_clock()
    {
        var loop = new SceneObject("loop").AddComponent<GameLoop>();
        loop.SetLoopCallBack((ms, _) => ms * 3);
        loop.RunUpdate(0);
        var onLoop = Child("loop", loop);
        var onGame = Child("game", loop);
        // Moves this child to the clock made by the callback: 20 ms of loop time become 60, while
        // the other child stays at 20.
        onGame.isGameLoop = true;

        loop.RunUpdate(0.02);

        AssertTick(onLoop, 20, 20);
        AssertTick(onGame, 60, 60);
        Assert.Equal(60, onGame.GetMSTime());
        Assert.Equal(0.02f, onLoop.GetSTime());
    }

    private static void AssertTick(RecordingChild child, int msDelta, int msTime)
    {
        Assert.Equal((msDelta, msTime), (child.Last.MsDelta, child.Last.MsTime));
        // The seconds are compared to five decimals because float products need not match bit for
        // bit.
        Assert.Equal(msDelta * 0.001f, child.Last.SDelta, 5);
        Assert.Equal(msTime * 0.001f, child.Last.STime, 5);
    }

    // Before, the copy kept the original's loop in its saved field: it answered bound, was never ticked, and
    // binding it to that loop did nothing.
    [Fact]
    public void A_copy_of_a_bound_child_is_unbound_and_binds_like_a_new_one()
    {
        var loop = MakeLoop();
        var original = Child("a", loop);
        var copy = Objects.Instantiate(original);
        copy.SceneObject.Name = "copy";
        // The copy writes to the same list as the original, and its new name tells their ticks
        // apart in one Drain.
        copy.Calls = _calls;

        Assert.False(copy.IsGameLoopBinded());
        Assert.Null(copy.loop);
        Update(loop);
        Assert.Equal("a:10", Drain());

        // The copy joins after the original and therefore ticks before it.
        copy.BindGameLoop(loop);
        Update(loop);
        Assert.Equal("copy:10 a:10", Drain());
    }

    [Fact]
    public void Unbound_child_reads_real_time()
    {
        var a = Child("a", null);
        // Without a loop the child reads the host's clock, so a step of 1.25 s gives 1250 ms.
        _host.Step(1.25);

        Assert.Equal(1250, a.GetMSTime());
        Assert.Equal(1.25f, a.GetSTime());
    }

    [Fact]
    public void Destroyed_children_are_dropped_at_the_next_pass()
    {
        var loop = MakeLoop();
        var a = Child("a", loop);
        Child("b", loop);
        Update(loop);
        Drain();

        // The child does not unbind first; the loop has to notice during its next pass that the
        // object is gone.
        Objects.DestroyImmediate(a.SceneObject);
        Update(loop);

        Assert.Equal("b:10", Drain());
        Assert.Equal(1, loop.ChildCount);
    }

    [Fact]
    public void Reset_unbinds_bound_and_pending_children()
    {
        var loop = MakeLoop();
        var bound = Child("bound", loop);
        Update(loop);
        // Bound after the update, so it still waits to join while the other child is already in
        // the list. Reset has to release both kinds.
        var pending = Child("pending", loop);

        loop.Reset();
        Update(loop);

        Assert.Null(bound.loop);
        Assert.Null(pending.loop);
        Assert.Equal(0, loop.ChildCount + loop.PendingCount);
    }

    [Fact]
    public void Reset_from_inside_a_tick_ends_the_pass_without_failing()
    {
        var loop = MakeLoop();
        Child("a", loop);
        Child("b", loop);
        var c = Child("c", loop);
        // The last bound child ticks first, so the list is emptied while "b" and "a" are still
        // due. The pass must stop there without reaching for entries that no longer exist.
        c.OnTick = _ => loop.Reset();

        Update(loop);

        Assert.Equal("c:10", Drain());
        Assert.Equal(0, loop.ChildCount);
    }

    [Fact]
    public void UnBindGameLoop_answers_by_the_leaving_mark()
    {
        var first = MakeLoop("first");
        var second = MakeLoop("second");
        var a = Child("a", first);

        // No update runs in this test, so the marks are seen before a loop settles them. Without
        // force, the call refuses a child not marked as leaving its current loop: first there is
        // no mark, and later the child has moved on to the second loop. With force it unbinds
        // regardless.
        Assert.False(a.UnBindGameLoop());
        a.TryUnBindGameLoop();
        Assert.True(a.IsUnBinding(first));
        Assert.True(a.IsUnBinding());
        Assert.False(a.IsUnBinding(second));
        a.BindGameLoop(second);
        Assert.False(a.UnBindGameLoop());
        Assert.Same(second, a.loop);
        Assert.True(a.UnBindGameLoop(force: true));
        Assert.Null(a.loop);
    }

    [Fact]
    public void A_tick_pass_allocates_nothing()
    {
        var loop = MakeLoop();
        // These children get no shared list, so recording does not add allocations of its own. The
        // two updates let all of them join and settle before anything is measured.
        for (var i = 0; i < 100; i++)
            RecordingChild.Make("c" + i).BindGameLoop(loop);
        Update(loop);
        Update(loop);

        // Starts past the time already reached and grows by 10 ms per call, so each measured pass
        // has real time to hand out.
        Assert.Equal(0, SteadyAllocation.LeastPerWindow(i => loop.RunUpdate(1 + (i + 1) * 0.01)));
    }
}
