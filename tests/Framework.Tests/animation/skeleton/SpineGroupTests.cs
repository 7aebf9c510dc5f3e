/*
 * Checks how a SpineGroup links one parent and several child spine controllers, passes the
 * parent's playback on to the children and forwards the parent's completions and events to UIEvent
 * hubs. AddSpine creates RecordingSpine controllers that write their calls into the shared _calls
 * list, and AddGroup puts the group on the root with its lists filled before activation. Links
 * have two sides, the group's parent or children and the controller's spineGroup, and the tests
 * look at both. Since setup may add to _calls, tests that compare it clear it after building the
 * group.
 */
using Framework.Tests.support;

namespace Framework.Tests.animation.skeleton;

[Collection(EngineCollection.Name)]
public sealed class SpineGroupTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _calls = new();
    private readonly SceneObject _root = new("team");

    public void Dispose() => _host.Dispose();

    private RecordingSpine AddSpine(string name, SpineHelper.SpineRole role, Transform? parent = null, SpineHelper.SpineGroupRegistType regist = SpineHelper.SpineGroupRegistType.NONE)
    {
        var obj = new SceneObject(name);
        // Role, registration type and call list are set while the object is inactive, so
        // activation already finds them in place.
        obj.SetActive(false);
        obj.Transform.SetParent(parent ?? _root.Transform);
        var spine = obj.AddComponent<RecordingSpine>();
        spine.Calls = _calls;
        spine.role = role;
        spine.registType = regist;
        obj.SetActive(true);
        // With null as its group the controller searches upwards for the nearest one, so the group
        // must exist before an AUTO spine is added.
        if (regist == SpineHelper.SpineGroupRegistType.AUTO)
            spine.BindGroup(null);
        return spine;
    }

    private SpineGroup AddGroup(SpineHelper? parent = null, params SpineHelper[] children)
    {
        // The group binds its listed controllers when it comes up, so the root stays inactive
        // until parent and children are filled in.
        _root.SetActive(false);
        var group = _root.AddComponent<SpineGroup>();
        group.parent = parent;
        group.children.AddRange(children);
        _root.SetActive(true);
        return group;
    }

    [Fact]
    public void Binding_finds_the_nearest_group_registers_once_and_unbinding_clears_both_sides()
    {
        var group = AddGroup();
        var nested = new SceneObject("nested");
        nested.Transform.SetParent(_root.Transform);
        var child = AddSpine("a", SpineHelper.SpineRole.CHILD, nested.Transform, SpineHelper.SpineGroupRegistType.AUTO);

        Assert.Same(group, child.spineGroup);
        // The child is already registered; neither registering nor binding it again may add a
        // second entry.
        group.RegistChild(child);
        child.BindGroup(group);
        Assert.Equal([child], group.children);

        group.UnRegistSpine(child, SpineHelper.SpineRole.CHILD);
        Assert.Empty(group.children);
        Assert.Null(child.spineGroup);

        // A controller with role NONE is refused by an explicit bind: its link stays null and it
        // does not enter the children.
        var loner = AddSpine("b", SpineHelper.SpineRole.NONE);
        loner.BindGroup(group);
        Assert.Null(loner.spineGroup);
        Assert.Empty(group.children);
    }

    [Fact]
    public void A_new_parent_unbinds_the_previous_one_whose_own_link_is_cleared()
    {
        var group = AddGroup();
        var first = AddSpine("first", SpineHelper.SpineRole.PARENT);
        var second = AddSpine("second", SpineHelper.SpineRole.PARENT);

        first.BindGroup(group);
        Assert.Same(first, group.GetParent());
        // The group holds one parent, so binding the second must also clear the first one's link,
        // or that one would still point to a group it no longer leads.
        second.BindGroup(group);

        Assert.Same(second, group.GetParent());
        Assert.Same(group, second.spineGroup);
        Assert.Null(first.spineGroup);

        second.UnBindGroup(group);
        Assert.Null(group.GetParent());
        Assert.Null(second.spineGroup);
    }

    [Fact]
    public void A_group_binds_its_designer_lists_at_creation_and_leaves_a_NONE_controller_unbound()
    {
        var parent = AddSpine("boss", SpineHelper.SpineRole.PARENT);
        var child = AddSpine("minion", SpineHelper.SpineRole.CHILD);
        var none = AddSpine("prop", SpineHelper.SpineRole.NONE);

        var group = AddGroup(parent, child, none);

        Assert.Same(group, parent.spineGroup);
        Assert.Same(group, child.spineGroup);
        Assert.Null(none.spineGroup);
        Assert.Same(parent, group.GetParent());
        // The NONE controller stays in the designer's list although it has no link back to the
        // group.
        Assert.Equal([child, none], group.children);
    }

    [Theory]
    [InlineData("Play", "Play")]
    [InlineData("PlayImmediately", "PlayImmediately")]
    [InlineData("PlayLoop", "PlayLoop")]
    [InlineData("Stop", "Stop")]
    [InlineData("SetTimeScale", "SetTimeScale")]
    public void The_parent_reaches_active_children_only_and_skips_inactive_and_destroyed_ones(string operation, string expected)
    {
        var parent = AddSpine("boss", SpineHelper.SpineRole.PARENT);
        var active = AddSpine("active", SpineHelper.SpineRole.CHILD);
        var hidden = AddSpine("hidden", SpineHelper.SpineRole.CHILD);
        var gone = AddSpine("gone", SpineHelper.SpineRole.CHILD);
        var last = AddSpine("last", SpineHelper.SpineRole.CHILD);
        // This child knows "Hit_1" but not "Hit", so a request for "Hit" is resolved to its own
        // variant.
        last.SetAnimationNames("Hit_1");
        var group = AddGroup(parent, active, hidden, gone, last);
        // Hidden and destroyed after the group was built, so both are still in its list when the
        // operation runs and have to be skipped there.
        hidden.SceneObject.SetActive(false);
        Objects.DestroyImmediate(gone.SceneObject);
        _calls.Clear();

        switch (operation)
        {
            case "Play": group.Play("Hit"); break;
            case "PlayImmediately": group.PlayImmediately("Hit"); break;
            case "PlayLoop": group.PlayLoop("Hit"); break;
            case "Stop": group.Stop(); break;
            // The time scale is set on the parent controller and not on the group, yet it reaches
            // the children as well.
            default: parent.SetTimeScale(2); break;
        }

        var argument = operation switch { "Stop" => "", "SetTimeScale" => "2", _ => "Hit" };
        var resolved = operation is "Stop" or "SetTimeScale" ? argument : "Hit_1";
        // The parent comes first, then the active children in list order; "last" follows the
        // destroyed one, which shows that the loop goes on past it. For Play the entries are
        // boss:Play:Hit, active:Play:Hit and last:Play:Hit_1.
        Assert.Equal([$"boss:{expected}:{argument}", $"active:{expected}:{argument}", $"last:{expected}:{resolved}"], _calls);
        // A lookup by name also has to pass over the destroyed entry to get to "last".
        Assert.Null(group.GetChild("gone"));
        Assert.Same(last, group.GetChild("last"));
    }

    [Fact]
    public void Completions_and_events_of_the_parent_reach_the_hubs_by_name_and_a_childs_do_not()
    {
        var parent = AddSpine("boss", SpineHelper.SpineRole.PARENT);
        var child = AddSpine("minion", SpineHelper.SpineRole.CHILD);
        var group = AddGroup(parent, child);
        var completions = new SceneObject("completions").AddComponent<UIEvent>();
        var events = new SceneObject("events").AddComponent<UIEvent>();
        // Completions and animation events have separate hubs, and the action or event name serves
        // as the event name there.
        group._aniCompleteEvents = completions;
        group._aniPlayEvents = events;
        var heard = new List<string>();
        completions.AddEventListener("Attack", () => heard.Add("complete Attack"), true);
        events.AddEventListener("hit", () => heard.Add("event hit"), true);
        var parentEnded = new List<string>();
        parent.onSpineActionEnd = parentEnded.Add;

        // A child plays the same action as its parent, so forwarding its signals too would make
        // listeners hear one action several times.
        child.OnActionEnd("Attack");
        child.OnAniEvent("hit");
        Assert.Empty(heard);

        parent.OnActionEnd("Attack");
        parent.OnAniEvent("hit");
        // Nobody listens for "step", so it passes without effect.
        parent.OnAniEvent("step");
        Assert.Equal(["complete Attack", "event hit"], heard);
        // The parent's own callback is still called in addition to the hub.
        Assert.Equal(["Attack"], parentEnded);
    }

    /// <summary>
    /// The first flag picks the synchronous or asynchronous call and the second decides whether the
    /// load succeeds; a null for "changed" means that the change event must stay silent.
    /// </summary>
    [Theory]
    [InlineData(false, true, "minion:SetSkeletonAsset:knight same", "changed", "done True")]
    [InlineData(true, true, "minion:SetSkeletonAssetAsync:knight same", "changed", "done True")]
    [InlineData(false, false, "minion:SetSkeletonAsset:knight same", null, "done False")]
    public void A_childs_skeleton_is_replaced_by_name_and_only_a_success_fires_the_change(bool isAsync, bool succeeds, string call, string? changed, string done)
    {
        var child = AddSpine("minion", SpineHelper.SpineRole.CHILD);
        child.LoadSucceeds = succeeds;
        var group = AddGroup(null, child);
        group._childChangeEvent = new EngineEvent();
        group._childChangeEvent.AddListener(() => _calls.Add("changed"));
        _calls.Clear();

        group.SetChildSkeletonAsset("minion", "knight", isAsync, ok => _calls.Add("done " + ok), true);

        // The order matters: the load call, then the change event, then the caller's callback,
        // which hears the result in either case.
        Assert.Equal(changed is null ? [call, done] : [call, changed, done], _calls);
    }

    [Fact]
    public void A_missing_child_reports_false_and_a_destroyed_parent_reads_as_none()
    {
        var parent = AddSpine("boss", SpineHelper.SpineRole.PARENT);
        var group = AddGroup(parent);
        var results = new List<bool>();

        // No child has this name, so the callback gets false and the caller is not left waiting.
        group.SetChildSkeletonAsset("nobody", "knight", false, results.Add, false);
        Objects.DestroyImmediate(parent.SceneObject);
        // With its parent destroyed the group must get through this call without an exception, and
        // GetParent then returns a real null, which Assert.Null requires.
        group.Play("Hit");

        Assert.Equal([false], results);
        Assert.Null(group.GetParent());
    }
}
