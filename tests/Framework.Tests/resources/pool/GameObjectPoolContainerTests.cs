/*
 * Exercises a container that fills itself with pooled instances, names them, reports them and
 * hands them back to their pools. Tests make a container, fill it through a pumped request and
 * then compare its poolObjectList with the free and busy counts of the pools. The _calls list
 * gathers refresh callbacks and events in the order they arrive, so tests clear it when only later
 * calls count. Releases are reached in several ways: directly, by switching template, by hiding a
 * page or by the last of several counted requests.
 */
using Framework.Tests.support;
using QV.Pool;

namespace Framework.Tests.resources.pool;

[Collection(EngineCollection.Name)]
public sealed class GameObjectPoolContainerTests : PoolTestBase
{
    private readonly List<string> _calls = new();

    /// <summary>
    /// Sets the fields in code and requests nothing, so the container starts empty. Fill passes its
    /// own template and count, which may differ from those given here.
    /// </summary>
    private GameObjectPoolContainer MakeContainer(string template = "Plain", int count = 1, SceneObject? parent = null)
    {
        var obj = new SceneObject("list");
        if (parent is not null)
            obj.Transform.SetParent(parent.Transform, false);
        var container = obj.AddComponent<GameObjectPoolContainer>();
        container.prefabName = template;
        container.prefabFolder = Folder;
        container.count = count;
        container.onPoolRefresh = (name, _, index, id) => _calls.Add($"{name} {index} {id}");
        return container;
    }

    /// <summary>
    /// Waits for the fill and returns the instance it completes with, or null. The default "0" does
    /// not end up in names: filling two with it after an empty base name gives item_1 and item_2.
    /// </summary>
    private PoolGameObject? Fill(GameObjectPoolContainer container, string template, int count, string objName = "0") =>
        Wait(container.RefreshPoolContainer(template, Folder, count, objName));

    private static string Names(GameObjectPoolContainer container) => string.Join(" ", container.poolObjectList.Select(p => p.Name));

    [Fact]
    public void A_fill_takes_pooled_instances_as_children_names_and_reports_them()
    {
        var container = MakeContainer();

        var first = Fill(container, "Plain", 3, "");

        Assert.Same(container.poolObjectList[0], first);
        Assert.Equal("item_1 item_2 item_3", Names(container));
        Assert.All(container.poolObjectList, p => Assert.Same(container.Transform, p.Transform.Parent));
        Assert.All(container.poolObjectList, p => Assert.Same(container, p.poolContainer));
        // The callback counts from zero while the names count from one: item_1 is reported with
        // index 0.
        Assert.Equal(container.poolObjectList.Select((p, i) => $"Plain {i} {p.gameObjectInstanceID}"), _calls);
        Assert.Equal(container.poolObjectList[1].SceneObject.InstanceId, container.GetPoolObjectInstanceID(1));
        // Three instances have indexes 0 to 2, so 3 lies past the end and yields 0, not an
        // exception.
        Assert.Equal(0, container.GetPoolObjectInstanceID(3));
    }

    [Fact]
    public void A_smaller_count_keeps_every_instance_and_a_new_name_renames_them_in_place()
    {
        var container = MakeContainer();
        Fill(container, "Plain", 3, "");
        _calls.Clear();

        // Three are already held, so asking for two takes nothing from the pool and completes with
        // null. The wanted count drops to 2, but the list keeps all three.
        Assert.Null(Fill(container, "Plain", 2));
        Assert.Equal((3, 2), (container.poolObjectList.Count, container.count));

        var first = Fill(container, "Plain", 3, "row");
        Assert.Same(container.poolObjectList[0], first);
        Assert.Equal("row_1 row_2 row_3", Names(container));
        // The list was cleared before the smaller fill, so that fill reported nothing and this one
        // reported all three again, though none is new.
        Assert.Equal(3, _calls.Count);
    }

    /// <summary>
    /// A lone instance gets no number unless forceNameItem is set. The second case fills Active in
    /// a container set up for Plain, so the name must come from the template being filled.
    /// </summary>
    [Theory]
    [InlineData("", false, "Plain", "Plain")]
    [InlineData("", false, "Active", "Active")]
    [InlineData("", true, "Plain", "item_1")]
    [InlineData("hero", false, "Active", "hero")]
    [InlineData("hero", true, "Plain", "hero_1")]
    public void A_single_instance_is_named_after_the_base_name_or_the_template_being_filled(string baseName, bool forceNameItem, string template, string expected)
    {
        var container = MakeContainer(template: "Plain");
        container.forceNameItem = forceNameItem;

        Fill(container, template, 1, baseName);

        Assert.Equal(expected, container.poolObjectList[0].Name);
    }

    [Fact]
    public void Another_template_releases_the_held_instances_to_their_pool_first()
    {
        var container = MakeContainer();
        var hub = container.SceneObject.AddComponent<UIEvent>();
        hub.AddEventListener(UIEventType.OnDestroy, () => _calls.Add("destroyed"), forceAdd: true);
        container._uiEvent = hub;
        var old = Fill(container, "Plain", 2, "")!;
        _calls.Clear();

        Fill(container, "Active", 2);

        // OnDestroy reaches the container's hub once for each of the two instances given back,
        // before the new ones take their place.
        Assert.Equal(["destroyed", "destroyed"], _calls.Where(c => c == "destroyed"));
        Assert.Equal(2, Pool.GetPool("Plain")!.FreeCount);
        // The link back to the container has to be cleared, or a free instance would still point
        // at a holder that no longer lists it.
        Assert.Null(old.poolContainer);
        Assert.Equal("item_1 item_2", Names(container));
        Assert.All(container.poolObjectList, p => Assert.Equal("Active", p.prefabName));
    }

    [Fact]
    public void Request1Extra_adds_one_and_completes_with_it()
    {
        var container = MakeContainer();
        Fill(container, "Plain", 2, "");
        _calls.Clear();

        var added = Wait(container.Request1Extra());

        Assert.Same(container.poolObjectList[2], added);
        // Only the added instance is reported, with index 2; the two already held are not
        // announced again.
        Assert.StartsWith("Plain 2 ", Assert.Single(_calls));
    }

    [Fact]
    public void Hiding_a_page_through_the_activer_releases_its_containers()
    {
        var page = new SceneObject("page");
        var container = MakeContainer(count: 2, parent: page);
        // The container is already inactive, so hiding the page has to reach containers that are
        // switched off as well.
        container.SceneObject.SetActive(false);
        Fill(container, "Plain", 2, "");
        // Copied first because the release empties the list, and the instances are inspected
        // afterwards.
        var held = container.poolObjectList.ToArray();

        GameObjectPoolActiver.SetActive(page, false);

        Assert.False(page.ActiveSelf);
        Assert.Empty(container.poolObjectList);
        Assert.Equal(2, Pool.GetPool("Plain")!.FreeCount);
        Assert.All(held, p => Assert.Equal("Plain", p.Transform.Parent!.Name));
    }

    [Fact]
    public void Releasing_pool_children_frees_every_instance_beneath_the_object()
    {
        var page = new SceneObject("page");
        Request("Plain", page.Transform);
        Request("Active", page.Transform);

        // These instances were requested straight under the page with no container, so they have
        // to be found through the hierarchy.
        page.AddComponent<GameObjectPoolActiver>().ReleasePoolChildren();

        Assert.Equal((1, 1), (Pool.GetPool("Plain")!.FreeCount, Pool.GetPool("Active")!.FreeCount));
    }

    [Fact]
    public void Counted_requests_release_only_with_the_last_release()
    {
        var container = MakeContainer(count: 2);
        container.openCounter = true;

        container.Request(false);
        container.Request(false);
        Host.PumpUntil(() => container.poolObjectList.Count == 2);
        // Two requests are open, so the first release only lowers the count; the second one frees
        // the instances.
        container.Release();
        Assert.Equal(2, container.poolObjectList.Count);

        container.Release();
        Assert.Empty(container.poolObjectList);
    }

    [Fact]
    public void Without_auto_release_the_instances_are_told_and_stay_busy()
    {
        var container = MakeContainer();
        container.autoRelease = false;
        var poolObj = Fill(container, "Plain", 1)!;
        poolObj.GetComponent<UIEvent>()!.AddEventListener(UIEventType.OnRelease, () => _calls.Add("release"), forceAdd: true);

        container.ReleasePoolContainer();

        Assert.Contains("release", _calls);
        Assert.Empty(container.poolObjectList);
        // The container forgets the instance after raising OnRelease but does not return it, so
        // the pool still counts it as busy.
        Assert.Equal(1, Pool.GetPool("Plain")!.BusyCount);
    }

    /// <summary>
    /// None drops events fired while the container is empty, Single keeps the last one, and Multi
    /// keeps them all in order.
    /// </summary>
    [Theory]
    [InlineData(GameObjectPoolContainer.ObjectEventCacheType.None, "")]
    [InlineData(GameObjectPoolContainer.ObjectEventCacheType.Single, "c")]
    [InlineData(GameObjectPoolContainer.ObjectEventCacheType.Multi, "a b OnClick")]
    public void Object_events_fired_while_empty_reach_the_next_fill_by_the_cache_type(GameObjectPoolContainer.ObjectEventCacheType type, string expected)
    {
        var container = MakeContainer();
        container.objectEventCacheType = type;
        container.onPoolRefresh = null;
        // Registered before the fill, so the listeners are already on the instance when the kept
        // events are passed to it.
        Pool.RegisterResetListener("Plain", p =>
        {
            var hub = p.GetComponent<UIEvent>()!;
            foreach (var name in new[] { "a", "b", "c" })
                hub.AddEventListener(name, () => _calls.Add(name), forceAdd: true);
            hub.AddEventListener(UIEventType.OnClick, () => _calls.Add("OnClick"), forceAdd: true);
        });

        container.FireObjectEvent("a");
        container.FireObjectEvent("b");
        container.FireObjectEvent(type == GameObjectPoolContainer.ObjectEventCacheType.Single ? "c" : "OnClick");
        Fill(container, "Plain", 1);
        // Now an instance is held, so the event arrives at once and is not kept; hence the closing
        // "a" in each case.
        container.FireObjectEvent("a");

        // Trim matters for None, where the empty expectation leaves only " a".
        Assert.Equal((expected + " a").Trim(), string.Join(" ", _calls));
    }

    [Fact]
    public void With_the_running_flag_down_a_container_neither_fills_on_enable_nor_releases()
    {
        var container = MakeContainer();
        Fill(container, "Plain", 1);
        GameEnv.INSTANCE.IsGameRunning = false;

        container.ReleasePoolContainer();
        var other = new SceneObject("other");
        // Switched off before the component is added, so that enabling happens later, with the
        // template and autoRequest already set.
        other.SetActive(false);
        var auto = other.AddComponent<GameObjectPoolContainer>();
        auto.prefabName = "Plain";
        auto.prefabFolder = Folder;
        auto.autoRequest = true;
        other.SetActive(true);
        // Gives a delayed fill time to show up, so that the empty list below means something.
        Host.RunFrames(3);

        Assert.Single(container.poolObjectList);
        Assert.Empty(auto.poolObjectList);
        // A direct fill is refused as well and completes with null.
        Assert.Null(Fill(MakeContainer(), "Plain", 1));
    }

    [Fact]
    public void Instances_destroyed_with_their_container_no_longer_count_as_busy()
    {
        var page = new SceneObject("page");
        var container = MakeContainer(count: 2, parent: page);
        Fill(container, "Plain", 2, "");
        var free = Request("Plain")!;
        // Leaves one free instance beside the two busy ones, to show that the clean-up deals with
        // both kinds.
        free.Release();

        Objects.Destroy(page);
        // The step lets the destruction take effect before the pools are cleaned; the two
        // instances go with the page and are never released.
        Host.Step();
        GameObjectPool.AutoClean(false);
        Host.Step();

        Assert.Equal(0, Pool.GetPool("Plain")!.BusyCount);
        Assert.False(free.IsAlive());
    }
}
