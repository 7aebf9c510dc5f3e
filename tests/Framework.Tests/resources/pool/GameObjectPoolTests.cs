/*
 * Runs the shared GameObjectPool inside a headless engine and checks what a caller sees: which
 * instance comes back, its parent, active flag and position, and the busy and free counts. The
 * base constructor supplies the engine and the templates, and the helper Request pumps frames
 * until a request ends. A test picks the free behaviour by template name, since the templates
 * differ in free mode, delay and auto-clean flag. Checks of destruction and delayed hiding follow
 * a step of the host.
 */
using System.Numerics;
using Framework.Tests.support;
using QV.Pool;

namespace Framework.Tests.resources.pool;

/// <summary>
/// The tests change GameObjectPool.INSTANCE and GameEnv.INSTANCE, which are shared, so one xUnit
/// collection keeps them from running in parallel.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class GameObjectPoolTests : PoolTestBase
{
    private static readonly Vector3 Far = new(99999f, 99999f, -99999f);
    private readonly List<string> _calls = new();

    [Fact]
    public void A_released_instance_is_reused_with_its_events_and_reset_listener_in_order()
    {
        var parent = new SceneObject("parent").Transform;
        Pool.RegisterResetListener("Plain", p => _calls.Add("reset " + p.Transform.Parent!.Name));
        var first = Request("Plain", parent)!;
        Listen(first, _calls, "plain");

        first.Release();
        first.Release();
        // On reuse the busy event precedes the reset listener, which already reads the new
        // parent's name. The log's first entry stands alone because Listen attached only after the
        // first request.
        var again = Request("Plain", parent);

        Assert.Same(first, again);
        Assert.Equal(["reset parent", "plain free", "plain busy", "reset parent"], _calls);
        Assert.Equal(("Plain", 0), (first.prefabName, first.poolItemId));
        Assert.Equal(1, Pool.GetPool("Plain")!.BusyCount);
    }

    [Fact]
    public void A_freed_instance_waits_under_its_templates_inactive_root()
    {
        var fresh = Request("Plain")!;
        Assert.Same(Pool.Transform, fresh.Transform.Parent);

        Pool.Release(fresh.SceneObject);
        var root = fresh.Transform.Parent!;
        // A null parent moves nothing on reuse: the instance stays under the inactive root,
        // although a new one is put directly under the pool.
        var again = Request("Plain")!;

        Assert.Equal("Plain", root.Name);
        Assert.False(root.SceneObject.ActiveSelf);
        Assert.Same(Pool.Transform, root.Parent);
        Assert.Same(root, again.Transform.Parent);
    }

    [Fact]
    public void Names_with_and_without_the_ending_are_two_pools_and_the_first_folder_serves_the_name()
    {
        var plain = Request("Plain")!;
        var ended = Request("Plain.prefab")!;
        // No template was written to this folder; the request succeeds because the pool is found
        // by name and "Plain" already has one.
        var otherFolder = Wait(Pool.RequestAsync("Plain", "Assets/Game/elsewhere/", null).AsTask());

        Assert.NotSame(Pool.GetPool("Plain"), Pool.GetPool("Plain.prefab"));
        Assert.Equal(1, Pool.GetPool("Plain.prefab")!.BusyCount);
        Assert.NotNull(otherFolder);
        Assert.Equal(2, Pool.GetPool("Plain")!.BusyCount);
        Assert.True(Pool.IsSamePrefab(plain, "Plain", "Assets/Game/elsewhere/"));
        Assert.False(Pool.IsSamePrefab(ended, "Plain", Folder));
    }

    [Fact]
    public void A_template_without_a_pool_component_gets_one()
    {
        var bare = Request("Bare")!;

        Assert.Equal("Bare", bare.prefabName);
        Assert.Same(Pool, bare.gameObjectPool);
    }

    /// <summary>
    /// The Plain template's `_component` points at its UIEvent, so another type yields null; Bare
    /// has no such field, so even UIEvent yields null.
    /// </summary>
    [Fact]
    public void Requested_component_is_handed_out_only_when_of_the_asked_type()
    {
        var hub = Wait(Pool.RequestComponent<UIEvent>("Plain", Folder, null).AsTask());
        var other = Wait(Pool.RequestComponent<GameObjectPoolActiver>("Plain", Folder, null).AsTask());
        var none = Wait(Pool.RequestComponent<UIEvent>("Bare", Folder, null).AsTask());

        Assert.NotNull(hub);
        Assert.Null(other);
        Assert.Null(none);
    }

    [Fact]
    public void A_template_that_cannot_be_loaded_fails_the_request_and_the_next_tries_again()
    {
        var failed = Pool.RequestAsync("Missing", Folder, null).AsTask();
        Host.PumpUntil(() => failed.IsCompleted);

        Assert.IsType<InvalidOperationException>(failed.Exception!.InnerException);
        // The pool entry outlives the failed load, so a non-null GetPool does not prove that the
        // template exists.
        Assert.NotNull(Pool.GetPool("Missing"));
        Assert.Equal(0, Pool.GetPool("Missing")!.BusyCount);
        Assert.Throws<InvalidOperationException>(() => Request("Missing"));
    }

    [Fact]
    public void With_the_running_flag_down_nothing_is_handed_out_and_no_pool_or_root_is_made()
    {
        GameEnv.INSTANCE.IsGameRunning = false;

        Assert.Null(Request("Plain"));
        Assert.Null(Pool.GetPool("Plain"));
        Assert.Equal(0, Pool.Transform.ChildCount);
    }

    /// <summary>
    /// Plain keeps its active flag and hides under the inactive root, Active is switched off in
    /// place, Position is moved far away, and None keeps flag, parent and position.
    /// </summary>
    [Theory]
    [InlineData("Plain", true, false)]
    [InlineData("Active", false, true)]
    [InlineData("Position", true, true)]
    [InlineData("None", true, true)]
    public void Each_free_mode_hides_the_instance_its_own_way(string template, bool activeWhenFree, bool staysUnderParent)
    {
        var parent = new SceneObject("parent").Transform;
        var poolObj = Request(template, parent)!;
        poolObj.Transform.LocalPosition = new Vector3(1, 2, 3);

        poolObj.Release();

        Assert.Equal(activeWhenFree, poolObj.SceneObject.ActiveSelf);
        Assert.Equal(staysUnderParent, poolObj.Transform.Parent == parent);
        Assert.Equal(template == "Position" ? Far : new Vector3(1, 2, 3), template == "Position" ? poolObj.Transform.Position : poolObj.Transform.LocalPosition);

        // The only free instance is the one just released, so poolObj shows the state after reuse.
        Request(template, parent);
        Assert.True(poolObj.SceneObject.ActiveSelf);
        Assert.Same(parent, poolObj.Transform.Parent);
        if (template == "Position")
            Assert.Equal(Vector3.Zero, poolObj.Transform.Position);
    }

    [Theory]
    [InlineData("Plain")]
    [InlineData("Active")]
    [InlineData("Position")]
    public void Taking_and_freeing_pooled_instances_allocates_nothing_in_steady_state(string template)
    {
        var list = new SceneObject("list").Transform;
        var taken = new PoolGameObject[20];
        for (var i = 0; i < taken.Length; i++)
            taken[i] = Request(template, list)!;
        void Cycle()
        {
            for (var i = 0; i < taken.Length; i++)
                Pool.ReleasePoolObj(taken[i]);
            // Result is read without pumping: the loop above has freed 20 instances, so these 20
            // requests complete at once.
            for (var i = 0; i < taken.Length; i++)
                taken[i] = Pool.RequestAsync(template, Folder, list).Result!;
        }
        Cycle();
        Host.Step();

        Assert.Equal(0, SteadyAllocation.LeastPerWindow(_ => Cycle()));
    }

    [Fact]
    public void A_delayed_free_moves_far_at_once_and_hides_on_the_third_pool_update()
    {
        var poolObj = Request("Delayed")!;

        // With a freeDelay of 3, steps one and two leave the instance active but far away; step
        // three switches it off and returns its local position to zero.
        poolObj.Release();
        Assert.Equal(Far, poolObj.Transform.Position);
        Host.Step();
        Host.Step();
        Assert.True(poolObj.SceneObject.ActiveSelf);
        Host.Step();

        Assert.False(poolObj.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, poolObj.Transform.LocalPosition);
    }

    [Fact]
    public void A_delayed_free_requested_again_stops_counting_and_is_never_hidden()
    {
        var poolObj = Request("Delayed")!;
        poolObj.Release();
        Host.Step();

        Assert.Same(poolObj, Request("Delayed"));
        // One count of three is used up, so five more frames would pass the end of a countdown
        // that was still running.
        Host.RunFrames(5);

        Assert.True(poolObj.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, poolObj.Transform.LocalPosition);
    }

    [Fact]
    public void Clearing_a_name_destroys_busy_and_free_instances_keeps_the_root_and_numbers_anew()
    {
        var busy = Request("Plain")!;
        var free = Request("Plain")!;
        free.Release();
        var root = free.Transform.Parent!;

        GameObjectPool.Clear("Plain");
        Host.Step();

        Assert.False(busy.IsAlive());
        Assert.False(free.IsAlive());
        Assert.True(root.IsAlive());
        Assert.Null(Pool.GetPool("Plain"));
        // Ids 0 and 1 were taken before the clear; continued numbering would give 2 here.
        Assert.Equal(0, Request("Plain")!.poolItemId);
    }

    [Fact]
    public void Auto_clean_destroys_free_instances_only_of_pools_allowed_to_clean_and_with_none_busy()
    {
        var plain = new[] { Request("Plain")!, Request("Plain")! };
        var kept = Request("Kept")!;
        plain[0].Release();
        kept.Release();

        // The busy plain[1] protects the free plain[0] until true is passed, which destroys both.
        // Kept has nothing busy and survives only through its autoClean value of false.
        GameObjectPool.AutoClean(false);
        Host.Step();
        Assert.True(plain[0].IsAlive());

        GameObjectPool.AutoClean(true);
        Host.Step();
        Assert.False(plain[0].IsAlive());
        Assert.False(plain[1].IsAlive());
        Assert.True(kept.IsAlive());
    }

    [Fact]
    public void An_instance_destroyed_outside_the_pool_is_no_longer_busy_or_counted_down()
    {
        var page = new SceneObject("page").Transform;
        var poolObj = Request("Plain", page)!;
        var delayed = Request("Delayed", page)!;
        var free = Request("Plain")!;
        free.Release();
        delayed.Release();
        using var log = new LogCapture();

        Objects.Destroy(page.SceneObject);
        // Four frames outlast the delay of 3, so a countdown still holding the destroyed instance
        // would run out here. The unforced clean then destroys `free` only if no destroyed
        // instance still counts as busy.
        Host.RunFrames(4);
        GameObjectPool.AutoClean(false);
        Host.Step();

        Assert.False(poolObj.IsAlive());
        Assert.False(delayed.IsAlive());
        Assert.Equal(0, Pool.GetPool("Plain")!.BusyCount);
        Assert.Equal(0, Pool.GetPool("Delayed")!.FreeCount);
        Assert.False(free.IsAlive());
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Pre_request_leaves_that_many_free_instances()
    {
        var calls = new List<string>();
        Pool.RegisterResetListener("Plain", _ => calls.Add("reset"));

        Pool.PreRequest("Plain", Folder, null, 3);
        Host.PumpUntil(() => Pool.GetPool("Plain")?.FreeCount == 3);

        Assert.Equal(0, Pool.GetPool("Plain")!.BusyCount);
        // Each pre-requested instance has gone through the reset listener once, although it ends
        // up free.
        Assert.Equal(3, calls.Count);
    }

    [Fact]
    public void Destroying_the_pool_destroys_its_instances_and_a_new_one_starts_empty()
    {
        var poolObj = Request("Plain")!;
        // Pool reads INSTANCE anew at each use, so the old object is kept for the later
        // comparison.
        var old = Pool;

        GameObjectPool.Destroy();
        Host.Step();

        Assert.False(poolObj.IsAlive());
        Assert.False(old.IsAlive());
        Assert.NotSame(old, Pool);
        Assert.Null(Pool.GetPool("Plain"));
        // Releasing a name without a pool must simply return; an exception would fail the test.
        GameObjectPool.ReleaseAll("Plain");
    }
}
