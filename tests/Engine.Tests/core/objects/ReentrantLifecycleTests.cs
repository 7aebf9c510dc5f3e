/*
 * Checks that the engine copes with callbacks that change what it is walking at that moment:
 * components removed or added during a notification, an object destroyed from its own OnDestroy, a
 * child leaving its parent while the children are being told of a move. The nested behaviours make
 * such a change from inside a callback and count or record what they receive. The tests then
 * compare those records, including those of neighbours that a careless walk would skip or tell
 * twice. The last two cover exceptions thrown by a wait condition and by a frame listener.
 */
using System.Collections;
using GameEngine.Tests.support;

namespace GameEngine.Tests.core.objects;

/// <summary>Callbacks that destroy, add or wait on things while the engine is walking them.</summary>
[Collection(EngineCollection.Name)]
public sealed class ReentrantLifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class DestroysItsObjectOnDestroy : Behaviour
    {
        public int Destroys;

        protected override void OnDestroy()
        {
            Destroys++;
            // The object still has this component in the middle of its teardown, so destroying it
            // comes back to a behaviour whose OnDestroy is running. The count shows whether it was
            // entered again.
            Objects.DestroyImmediate(SceneObject);
        }
    }

    private sealed class StartsRoutineOnDestroy : Behaviour
    {
        public int Steps;

        protected override void OnDestroy() => StartRoutine(Forever());

        private IEnumerator Forever()
        {
            while (true)
            {
                // An iterator's body does not run until it is first advanced, so a count of 0
                // means that the routine never took even its first step.
                Steps++;
                yield return null;
            }
        }
    }

    private sealed class SingletonGuard : Behaviour
    {
        /// <summary>
        /// Removes only this component, not its object, while the engine may still be going through
        /// that object's components.
        /// </summary>
        protected override void Awake() => Objects.DestroyImmediate(this);
    }

    private sealed class Counts : Behaviour
    {
        public int Awakes;
        public int Enables;
        protected override void Awake() => Awakes++;
        protected override void OnEnable() => Enables++;
    }

    private sealed class Waiter : Behaviour
    {
        public bool Resumed;

        public IEnumerator WaitOn(Func<bool> condition)
        {
            yield return new WaitUntil(condition);
            Resumed = true;
        }
    }

    private sealed class Late : Behaviour
    {
        public int Frames;
        protected override void LateUpdate() => Frames++;
    }

    /// <summary>Hears the hierarchy notifications; the first one it hears may destroy it or add a listener after it.</summary>
    private sealed class HierarchyListener : Behaviour
    {
        /// <summary>
        /// Chooses what the listener does inside the next notification; an empty string means that
        /// it only records.
        /// </summary>
        public string Reaction = "";
        public List<string> Heard = new();
        public int SiblingIndex = -1;

        protected override void OnTransformParentChanged() => Hear("parent");
        protected override void OnTransformChildrenChanged() => Hear("children");
        protected override void OnRectTransformDimensionsChange() => Hear("dimensions");

        private void Hear(string what)
        {
            Heard.Add(what);
            if (Reaction == "destroy")
                Objects.DestroyImmediate(this);
            else if (Reaction == "add")
                SceneObject.AddComponent<HierarchyListener>();
            else if (Reaction == "leave")
                Transform.SetParent(null);
            else if (Reaction == "index")
                SiblingIndex = Transform.GetSiblingIndex();
            // Cleared only after the reaction returns, so a notification raised by the reaction
            // itself is still handled with the same reaction. With "leave", the nested call asks
            // to leave again, but there is no parent any more and nothing further is heard.
            Reaction = "";
        }
    }

    [Fact]
    public void Destroying_from_inside_OnDestroy_runs_it_once_and_ends()
    {
        var obj = new SceneObject("self-destroying");
        var probe = obj.AddComponent<DestroysItsObjectOnDestroy>();
        Objects.DestroyImmediate(probe);
        Assert.Equal(1, probe.Destroys);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void A_routine_started_in_OnDestroy_does_not_outlive_its_behaviour()
    {
        var probe = new SceneObject("o").AddComponent<StartsRoutineOnDestroy>();
        Objects.DestroyImmediate(probe.SceneObject);
        _host.RunFrames(3);
        Assert.Equal(0, probe.Steps);
    }

    [Fact]
    public void A_component_removing_itself_in_Awake_does_not_skip_the_next_one()
    {
        var obj = new SceneObject("o");
        // While the object is inactive no Awake runs, so both components are in place before
        // SetActive wakes them in one walk. The guard then removes itself, and the component
        // behind it must be neither skipped nor woken twice.
        obj.SetActive(false);
        obj.AddComponent<SingletonGuard>();
        var next = obj.AddComponent<Counts>();
        obj.SetActive(true);
        Assert.Equal(1, next.Awakes);
        Assert.Equal(1, next.Enables);
    }

    [Theory]
    [InlineData("parent", "destroy")]
    [InlineData("children", "destroy")]
    [InlineData("dimensions", "destroy")]
    [InlineData("parent", "add")]
    [InlineData("children", "add")]
    [InlineData("dimensions", "add")]
    public void A_hierarchy_notification_reaches_the_behaviours_the_object_had_when_it_was_sent(string change, string reaction)
    {
        // Created with a RectTransform so that the default case below can cast the transform and
        // change its size.
        var obj = new SceneObject("o", typeof(UI.RectTransform));
        var first = obj.AddComponent<HierarchyListener>();
        var second = obj.AddComponent<HierarchyListener>();
        first.Reaction = reaction;

        switch (change)
        {
            case "parent":
                obj.Transform.SetParent(new SceneObject("parent").Transform);
                break;
            case "children":
                new SceneObject("child").Transform.SetParent(obj.Transform);
                break;
            default:
                ((UI.RectTransform)obj.Transform).sizeDelta = new System.Numerics.Vector2(40, 30);
                break;
        }

        Assert.Equal([change], first.Heard);
        Assert.Equal([change], second.Heard);
        // A listener added while the change was being told did not exist when it happened.
        var listeners = obj.GetComponents<HierarchyListener>();
        // After "add" there are the two original listeners and the new one, which must have heard
        // nothing. After "destroy" only the second is left, so skipping one leaves an empty
        // sequence and the next check has nothing to examine.
        Assert.Equal(reaction == "add" ? 3 : 1, listeners.Length);
        Assert.All(listeners.Skip(reaction == "add" ? 2 : 1), added => Assert.Empty(added.Heard));
    }

    [Fact]
    public void Children_leaving_or_looking_up_their_place_while_told_that_their_parent_moved_keep_no_sibling_from_hearing_it()
    {
        var moved = new SceneObject("moved");
        var listeners = new HierarchyListener[3];
        for (var i = 0; i < listeners.Length; i++)
        {
            listeners[i] = new SceneObject("child" + i).AddComponent<HierarchyListener>();
            listeners[i].Transform.SetParent(moved.Transform);
            // Attaching the child already produced a "parent" entry; dropping it leaves only what
            // the move of the parent causes.
            listeners[i].Heard.Clear();
        }
        // The first leaves its parent; the second then asks for its sibling index.
        listeners[0].Reaction = "leave";
        listeners[1].Reaction = "index";

        moved.Transform.SetParent(new SceneObject("parent").Transform);

        // The one that left hears its own move too.
        Assert.Equal(["parent", "parent"], listeners[0].Heard);
        Assert.Equal(["parent"], listeners[1].Heard);
        Assert.Equal(["parent"], listeners[2].Heard);
        // The first child has already left when the second asks, so the second has moved from
        // index 1 to 0. The initial -1 would mean that the reaction never ran.
        Assert.Equal(0, listeners[1].SiblingIndex);
    }

    [Fact]
    public void A_throwing_wait_condition_ends_its_routine_and_the_frame_goes_on()
    {
        var waiter = new SceneObject("w").AddComponent<Waiter>();
        var late = new SceneObject("l").AddComponent<Late>();
        waiter.StartRoutine(waiter.WaitOn(() => throw new InvalidOperationException("gone")));
        // The condition throws when it is evaluated, so the line after the wait is never reached,
        // while the other object still gets its LateUpdate in all three frames.
        _host.RunFrames(3);
        Assert.False(waiter.Resumed);
        Assert.Equal(3, late.Frames);
    }

    [Fact]
    public void A_throwing_frame_listener_does_not_end_the_frame()
    {
        var late = new SceneObject("l").AddComponent<Late>();
        FrameLoop.FrameEnded += () => throw new InvalidOperationException("listener");
        // Two frames are needed: the second LateUpdate shows that the exception at the end of the
        // first frame did not stop the loop.
        _host.RunFrames(2);
        Assert.Equal(2, late.Frames);
    }
}
