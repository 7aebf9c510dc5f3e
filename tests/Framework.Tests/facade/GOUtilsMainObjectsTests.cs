/*
 * Checks the GOUtilsMain helpers that switch, destroy, find and add objects and components, and
 * those that walk the hierarchy. The tests build small trees with WithChildren and Under, call one
 * helper, and read the result from the tree. Deferred destruction shows only after the host steps
 * a frame, so such tests assert once before the step and again after it. The last test passes
 * null, destroyed and bare targets through the helpers and expects neither an exception nor a log
 * entry.
 */
using Framework.Tests.support;

namespace Framework.Tests.facade;

[Collection(EngineCollection.Name)]
public sealed class GOUtilsMainObjectsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Children are attached in creation order, so GetChild(i) is the object named "child" + i.
    /// </summary>
    private static SceneObject WithChildren(int count)
    {
        var parent = new SceneObject("parent");
        for (var i = 0; i < count; i++)
            new SceneObject("child" + i).Transform.SetParent(parent.Transform, false);
        return parent;
    }

    /// <summary>
    /// The components are added while the object is still a root; only then is it put under the
    /// parent.
    /// </summary>
    private static SceneObject Under(SceneObject parent, string name, params Type[] components)
    {
        var obj = new SceneObject(name, components);
        obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }

    /// <summary>
    /// Writes one digit per direct child in sibling order, so "11000" means that only the first two
    /// are on. It reads ActiveSelf, the child's own flag, which an inactive parent does not change.
    /// </summary>
    private static string ActiveFlags(SceneObject parent)
    {
        var flags = new char[parent.Transform.ChildCount];
        for (var i = 0; i < flags.Length; i++)
            flags[i] = parent.Transform.GetChild(i).SceneObject.ActiveSelf ? '1' : '0';
        return new string(flags);
    }

    /// <summary>
    /// Counts outside the range are accepted: 9 for five children turns all of them on, and -1
    /// turns all of them off, like 0.
    /// </summary>
    [Theory]
    [InlineData(2, "11000")]
    [InlineData(0, "00000")]
    [InlineData(5, "11111")]
    [InlineData(9, "11111")]
    [InlineData(-1, "00000")]
    public void LayoutChildren_activates_the_first_children_and_deactivates_the_rest(int activeCount, string expected)
    {
        var parent = WithChildren(5);
        parent.Transform.GetChild(4).SceneObject.SetActive(true);
        // Child 0 starts off, so a count of 2 has to switch it on as well as switch children 2 to
        // 4 off.
        parent.Transform.GetChild(0).SceneObject.SetActive(false);

        GOUtilsMain.LayoutChildren(parent, activeCount);

        Assert.Equal(expected, ActiveFlags(parent));
    }

    [Theory]
    [InlineData(true, "00000")]
    [InlineData(false, "11111")]
    public void SetAllChildActive_switches_every_direct_child_and_leaves_the_object_and_grandchildren(bool startActive, string expected)
    {
        var parent = WithChildren(5);
        var grandchild = Under(parent.Transform.GetChild(2).SceneObject, "grandchild");
        // Touches children 0, 2 and 4 only. With startActive true they go off while 1 and 3 stay
        // on, so the call meets children already in the wanted state and others that are not.
        for (var i = 0; i < 5; i += 2)
            parent.Transform.GetChild(i).SceneObject.SetActive(!startActive);
        // The grandchild's own flag is off, so a helper that went deeper than direct children
        // would turn it on in the case that activates.
        grandchild.SetActive(false);

        GOUtilsMain.SetAllChildActive(parent, !startActive);

        Assert.Equal(expected, ActiveFlags(parent));
        Assert.True(parent.ActiveSelf);
        Assert.False(grandchild.ActiveSelf);
    }

    [Fact]
    public void RemoveComponent_destroys_the_component_at_the_end_of_the_frame()
    {
        var obj = new SceneObject("target", typeof(UTimer));
        // The reference is taken before removal, because afterwards GetComponent could no longer
        // supply the object whose life is being checked.
        var timer = obj.GetComponent<UTimer>()!;

        GOUtilsMain.RemoveComponent(obj, typeof(UTimer));

        // The component must outlive the call and die in the step. The object that carried it
        // stays alive.
        Assert.True(timer.IsAlive());
        _host.Step();
        Assert.False(timer.IsAlive());
        Assert.Null(obj.GetComponent<UTimer>());
        Assert.True(obj.IsAlive());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Destroy_acts_at_once_or_at_the_end_of_the_frame(bool isImmediately)
    {
        var obj = new SceneObject("target");
        var child = Under(obj, "child");

        GOUtilsMain.Destroy(obj, isImmediately);

        // Immediate destruction shows at once; the deferred form leaves the object alive until the
        // step. In both, the child goes with its parent.
        Assert.Equal(!isImmediately, obj.IsAlive());
        _host.Step();
        Assert.False(obj.IsAlive());
        Assert.False(child.IsAlive());
    }

    [Fact]
    public void DestroyAllChildren_detaches_every_child_at_once_and_destroys_them_at_the_end_of_the_frame()
    {
        var parent = WithChildren(3);
        // ToArray runs the query now. Left lazy, it would ask for the children after the call,
        // when the parent has none.
        var children = Enumerable.Range(0, 3).Select(i => parent.Transform.GetChild(i).SceneObject).ToArray();
        var grandchild = Under(children[1], "grandchild");

        GOUtilsMain.DestroyAllChildren(parent);

        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.All(children, c => Assert.True(c.IsAlive()));
        // Detached children are roots for the rest of the frame but keep their own subtrees, which
        // is why the grandchild still has its parent and dies with it.
        Assert.All(children, c => Assert.Null(c.Transform.Parent));
        Assert.Same(children[1].Transform, grandchild.Transform.Parent);
        _host.Step();
        Assert.All(children, c => Assert.False(c.IsAlive()));
        Assert.False(grandchild.IsAlive());
        Assert.True(parent.IsAlive());
    }

    /// <summary>
    /// A missing component is added only with forceAdd. One that is present is returned as it is,
    /// and forceAdd does not add a second.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, true)]
    public void GetComponent_finds_by_run_time_type_and_adds_only_when_forced(bool present, bool forceAdd, bool found)
    {
        var obj = new SceneObject("target");
        var own = present ? obj.AddComponent<UTimer>() : null;

        var component = GOUtilsMain.GetComponent(obj, typeof(UTimer), forceAdd);

        Assert.Equal(found, component is UTimer);
        if (present)
            Assert.Same(own, component);
        Assert.Equal(found ? 1 : 0, obj.GetComponents<UTimer>().Length);
    }

    /// <summary>
    /// Lookup accepts a subtype: asking for Behaviour returns the UTimer on the object.
    /// </summary>
    [Fact]
    public void GetComponent_by_a_base_type_finds_the_derived_component()
    {
        var obj = new SceneObject("target", typeof(UTimer));

        Assert.Same(obj.GetComponent<UTimer>(), GOUtilsMain.GetComponent(obj, typeof(Behaviour), forceAdd: false));
    }

    [Theory]
    [InlineData("Player", false, false)]
    [InlineData("Player", true, true)]
    [InlineData("Nobody", true, false)]
    [InlineData("", true, false)]
    [InlineData(null, true, false)]
    public void GetComponentWithTag_works_on_the_tagged_object_and_yields_none_for_a_tag_nobody_carries(string? tag, bool forceAdd, bool found)
    {
        // An untagged object stands beside the tagged one, so returning just any object in the
        // scene would be noticed.
        new SceneObject("other");
        var tagged = new SceneObject("tagged") { Tag = "Player" };

        var component = GOUtilsMain.GetComponentWithTag(tag, typeof(UTimer), forceAdd);

        Assert.Equal(found, component is not null);
        // Where nothing is found, the tagged object must not have gained a component either, even
        // with forceAdd.
        Assert.Equal(found ? 1 : 0, tagged.GetComponents<UTimer>().Length);
        if (found)
            Assert.Same(tagged, component!.SceneObject);
    }

    /// <summary>
    /// The path stops below an ancestor that carries the type, leaving that ancestor's name out: a
    /// carrier at "root" gives "child/grandchild". The start object itself does not count, so a
    /// carrier at "grandchild" still yields the whole path.
    /// </summary>
    [Theory]
    [InlineData("root", "child/grandchild")]
    [InlineData("child", "grandchild")]
    [InlineData("grandchild", "root/child/grandchild")]
    [InlineData(null, "root/child/grandchild")]
    public void GetFullPath_walks_up_to_the_root_or_to_below_an_ancestor_of_the_type(string? carrier, string expected)
    {
        var root = new SceneObject("root");
        var child = Under(root, "child");
        var grandchild = Under(child, "grandchild");
        var objects = new Dictionary<string, SceneObject> { ["root"] = root, ["child"] = child, ["grandchild"] = grandchild };
        if (carrier is not null)
            objects[carrier].AddComponent<UTimer>();

        Assert.Equal(expected, GOUtilsMain.GetFullPath(grandchild, typeof(UTimer)));
    }

    /// <summary>
    /// The search includes the start object, as the "leaf" row shows, and goes on past nearer
    /// matches: with carriers on mid and leaf the answer is mid.
    /// </summary>
    [Theory]
    [InlineData("root mid leaf", "root")]
    [InlineData("mid leaf", "mid")]
    [InlineData("leaf", "leaf")]
    [InlineData("", null)]
    public void GetTopComponentInParent_takes_the_farthest_ancestor_that_carries_the_type(string carriers, string? expected)
    {
        var root = new SceneObject("root");
        var mid = Under(root, "mid");
        var leaf = Under(mid, "leaf");
        // An inactive ancestor still counts.
        mid.SetActive(false);
        foreach (var obj in new[] { root, mid, leaf })
        {
            // Splitting the empty string gives one empty entry, which matches no object name, so
            // that row has no carrier.
            if (carriers.Split(' ').Contains(obj.Name))
                obj.AddComponent<UTimer>();
        }

        var top = GOUtilsMain.GetTopComponentInParent(leaf, typeof(UTimer));

        Assert.Equal(expected, top?.SceneObject.Name);
    }

    [Fact]
    public void Missing_targets_and_components_are_quietly_ignored()
    {
        var bare = new SceneObject("bare");
        var gone = new SceneObject("gone");
        Objects.DestroyImmediate(gone);
        // Capture starts after the setup, so the log holds only what the helpers and the step
        // write.
        using var log = new LogCapture();

        GOUtilsMain.RemoveComponent(null, typeof(UTimer));
        GOUtilsMain.RemoveComponent(bare, typeof(UTimer));
        GOUtilsMain.RemoveComponent(bare, null);
        GOUtilsMain.LayoutChildren(null, 1);
        GOUtilsMain.LayoutChildren(gone, 1);
        GOUtilsMain.Destroy(null, true);
        GOUtilsMain.Destroy(gone, false);
        GOUtilsMain.DestroyAllChildren(gone);
        GOUtilsMain.SetActive(gone, true);
        GOUtilsMain.SetAllChildActive(null, true);
        Assert.Null(GOUtilsMain.GetComponent(gone, typeof(UTimer), forceAdd: true));
        Assert.Null(GOUtilsMain.GetComponent(bare, null, forceAdd: true));
        // For a destroyed object the path is an empty string, not null, unlike the component
        // lookups around it.
        Assert.Equal("", GOUtilsMain.GetFullPath(gone, typeof(UTimer)));
        Assert.Null(GOUtilsMain.GetTopComponentInParent(null, typeof(UTimer)));
        _host.Step();

        Assert.True(bare.IsAlive());
        // The Transform is the only component, so GetComponent with a null type added nothing in
        // spite of forceAdd.
        Assert.Single(bare.GetComponents<Component>());
        Assert.Empty(log.Entries);
    }
}
