/*
 * Checks that lists the engine keeps in order, such as siblings, scene roots and behaviours to
 * update, stay in order when many objects are destroyed in one frame. Destroy only queues an
 * object, so the tests run a frame before looking at the result. Probes write their object's name
 * and the callback to a static log that is renewed for each test, and the log's joined text is
 * compared as one string. A last test checks that switching a small hierarchy off and on costs no
 * allocation.
 */
using GameEngine.Tests.support;

namespace GameEngine.Tests.core.objects;

/// <summary>Many objects leaving in one frame: sibling, root and frame-list order, and callback order.</summary>
[Collection(EngineCollection.Name)]
public sealed class MassDestroyTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private static CallLog _log = new();

    public MassDestroyTests() => _log = new CallLog();

    public void Dispose() => _host.Dispose();

    private class Probe : Behaviour
    {
        /// <summary>
        /// Runs after the OnDestroy entry is logged, so whatever it destroys appears later in the
        /// log than its owner.
        /// </summary>
        public Action? DuringDestroy;
        protected override void Update() => _log.Add(Name + ".Update");
        protected override void OnDisable() => _log.Add(Name + ".OnDisable");

        protected override void OnDestroy()
        {
            _log.Add(Name + ".OnDestroy");
            DuringDestroy?.Invoke();
        }
    }

    private sealed class Toggles : Behaviour
    {
        public int Enables, Disables;
        protected override void OnEnable() => Enables++;
        protected override void OnDisable() => Disables++;
    }

    private static string Names(IEnumerable<Transform> transforms) => string.Join(" ", transforms.Select(t => t.Name));

    [Fact]
    public void Siblings_and_roots_keep_their_order_when_many_leave_in_one_frame()
    {
        var parent = new SceneObject("parent");
        var children = Enumerable.Range(0, 10).Select(i => new SceneObject("c" + i)).ToArray();
        foreach (var child in children)
            child.Transform.SetParent(parent.Transform);
        var roots = Enumerable.Range(0, 6).Select(i => new SceneObject("r" + i)).ToArray();

        // The gaps cover the first, the last and two neighbouring children, the places where
        // removing several entries at once could shift the wrong ones.
        foreach (var i in new[] { 0, 4, 5, 9 })
            Objects.Destroy(children[i]);
        // This child leaves its parent while the destroyed ones are still waiting in the list, and
        // it joins the scene roots at the end.
        children[2].Transform.SetParent(null);
        Objects.Destroy(roots[1]);
        Objects.Destroy(roots[4]);
        _host.RunFrames(1);

        Assert.Equal("c1 c3 c6 c7 c8", Names(Enumerable.Range(0, parent.Transform.ChildCount).Select(parent.Transform.GetChild)));
        // c1, c3 and c6 now precede c7, so the index must be 3 and not the 7 it had before the
        // removals.
        Assert.Equal(3, children[7].Transform.GetSiblingIndex());
        children[8].Transform.SetAsFirstSibling();
        Assert.Equal("c8 c1 c3 c6 c7", Names(Enumerable.Range(0, parent.Transform.ChildCount).Select(parent.Transform.GetChild)));
        var sceneRoots = parent.Scene.GetRootObjects().Select(o => o.Name).ToArray();
        // The children were roots until they were given a parent, so they leave no trace here.
        // Without r1 and r4, r5 stands at index 4.
        Assert.Equal(["parent", "r0", "r2", "r3", "r5", "c2"], sceneRoots);
        Assert.Equal(4, roots[5].Transform.GetSiblingIndex());
    }

    [Fact]
    public void Update_order_holds_after_half_the_behaviours_are_destroyed_in_one_frame()
    {
        var probes = Enumerable.Range(0, 8).Select(i => new SceneObject("b" + i).AddComponent<Probe>()).ToArray();
        _host.RunFrames(1);
        // Destroys b0, b2, b4 and b6, leaving every second entry. The "late" probe is added after
        // the frame that removes them and must come last.
        for (var i = 0; i < probes.Length; i += 2)
            Objects.Destroy(probes[i].SceneObject);
        _host.RunFrames(1);
        new SceneObject("late").AddComponent<Probe>();
        _log.Calls.Clear();

        _host.RunFrames(1);

        Assert.Equal("b1.Update, b3.Update, b5.Update, b7.Update, late.Update", _log.ToString());
    }

    [Fact]
    public void A_parent_and_its_children_destroyed_in_one_frame_call_back_in_hierarchy_order()
    {
        var parent = new SceneObject("p").AddComponent<Probe>();
        var first = new SceneObject("p1").AddComponent<Probe>();
        var second = new SceneObject("p2").AddComponent<Probe>();
        first.Transform.SetParent(parent.Transform);
        second.Transform.SetParent(parent.Transform);
        var bystander = new SceneObject("x").AddComponent<Probe>();
        var other = new SceneObject("y").AddComponent<Probe>();
        // Destroying another object from inside OnDestroy, and the object itself again.
        first.DuringDestroy = () =>
        {
            // Both calls run in the middle of the parent's teardown: the first destroys an
            // unrelated object at once, the second names an object already being destroyed and
            // must add no second OnDestroy.
            Objects.DestroyImmediate(bystander.SceneObject);
            Objects.DestroyImmediate(first.SceneObject);
        };
        _host.RunFrames(1);
        _log.Calls.Clear();

        Objects.Destroy(second.SceneObject);
        Objects.Destroy(parent.SceneObject);
        Objects.Destroy(first.SceneObject);
        _host.RunFrames(2);

        // The queue is worked in the order of the Destroy calls, so p2 goes first and alone. Then
        // p takes p1 with it: the hierarchy is disabled from the top before OnDestroy runs from
        // the top. x follows from inside p1's OnDestroy, the queued p1 is already gone and logs
        // nothing, and the second frame updates only y.
        Assert.Equal(
            "p.Update, p1.Update, p2.Update, x.Update, y.Update, "
            + "p2.OnDisable, p2.OnDestroy, p.OnDisable, p1.OnDisable, p.OnDestroy, p1.OnDestroy, x.OnDisable, x.OnDestroy, y.Update",
            _log.ToString());
        Assert.Equal(["y"], other.SceneObject.Scene.GetRootObjects().Select(o => o.Name));
    }

    [Fact]
    public void SetActive_on_a_row_allocates_nothing()
    {
        var row = new SceneObject("row");
        var toggles = row.AddComponent<Toggles>();
        for (var i = 0; i < 2; i++)
        {
            var cell = new SceneObject("cell" + i);
            cell.AddComponent<Toggles>();
            cell.Transform.SetParent(row.Transform);
        }
        var toggled = 0;

        var allocated = SteadyAllocation.LeastPerWindow(_ =>
        {
            row.SetActive(false);
            row.SetActive(true);
            toggled++;
        });

        Assert.Equal(0, allocated);
        // Comparing with the number of rounds proves that the callbacks really ran, so the zero
        // above is not the result of SetActive doing nothing.
        Assert.Equal(toggled, toggles.Disables);
    }
}
