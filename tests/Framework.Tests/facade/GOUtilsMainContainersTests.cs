/*
 * Checks the GOUtilsMain calls that show a template in a PrefabContainer or fill a
 * GameObjectPoolContainer from a pool. Refresh calls return a task, which the tests finish with
 * Wait before they look at the container. The two container kinds differ in one rule: a missing
 * PrefabContainer is added on demand, while a missing pool container makes the call give nothing
 * and add nothing.
 */
using Framework.Tests.resources.pool;
using Framework.Tests.support;
using QV.Pool;

namespace Framework.Tests.facade;

[Collection(EngineCollection.Name)]
public sealed class GOUtilsMainContainersTests : PoolTestBase
{
    /// <summary>
    /// The pool container has to be put on the object beforehand, since GOUtilsMain does not add
    /// one.
    /// </summary>
    private static SceneObject PoolList(bool openCounter = false)
    {
        var obj = new SceneObject("list");
        obj.AddComponent<GameObjectPoolContainer>().openCounter = openCounter;
        return obj;
    }

    private static GameObjectPoolContainer Container(SceneObject obj) => obj.GetComponent<GameObjectPoolContainer>()!;

    [Fact]
    public void A_template_container_is_added_shows_the_template_on_the_main_thread_and_hides_it()
    {
        var slot = new SceneObject("slot");
        var completedOn = 0;
        var task = GOUtilsMain.RefreshPrefabContainer(slot, Folder + "Plain");
        // ExecuteSynchronously runs the continuation on the thread that completes the task, so
        // completedOn records that thread. Without it the continuation could be scheduled on
        // another thread and the check below would say nothing about the load.
        task.ContinueWith(_ => completedOn = Environment.CurrentManagedThreadId, TaskContinuationOptions.ExecuteSynchronously);

        var shown = Wait(task)!;

        Assert.Equal(Environment.CurrentManagedThreadId, completedOn);
        var container = slot.GetComponent<PrefabContainer>()!;
        Assert.Same(container.currentPrefab, shown);
        Assert.Same(slot.Transform, shown.Transform.Parent);
        // The second call goes through RefreshUIGroup but must reuse the container and the object
        // of the first, so the slot still has a single PrefabContainer.
        Assert.Same(shown, Wait(GOUtilsMain.RefreshUIGroup(slot, Folder + "Plain")));
        Assert.Single(slot.GetComponents<PrefabContainer>());

        GOUtilsMain.HideUIGroup(slot);
        Assert.Null(container.currentPrefab);
        // Hiding moves the object under PrefabMount instead of destroying it, which is why the
        // next refresh can return the same instance.
        Assert.Equal("PrefabMount", shown.Transform.Parent!.Name);
        Assert.Same(shown, Wait(GOUtilsMain.RefreshPrefabContainer(slot, Folder + "Plain")));
        GOUtilsMain.HidePrefabContainer(slot);
        Assert.Null(container.currentPrefab);
    }

    [Fact]
    public void Hiding_on_an_object_without_a_template_container_adds_one()
    {
        var slot = new SceneObject("slot");

        GOUtilsMain.HidePrefabContainer(slot);

        Assert.NotNull(slot.GetComponent<PrefabContainer>());
    }

    [Fact]
    public void A_template_that_cannot_be_loaded_fails_the_returned_task()
    {
        var slot = new SceneObject("slot");

        var task = GOUtilsMain.RefreshUIGroup(slot, Folder + "Missing");

        // The failure surfaces when the task is waited for, not from the call that starts the
        // load.
        Assert.Throws<InvalidOperationException>(() => Wait(task));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pool_container_is_filled_from_the_template_and_yields_its_first_object(bool withFolder)
    {
        var list = PoolList();

        // Both overloads must end in the same result: one takes name and folder apart, the other
        // the joined path.
        var first = withFolder
            ? Wait(GOUtilsMain.RefreshPoolContainer(list, "Plain", Folder, 3, "row"))
            : Wait(GOUtilsMain.RefreshPoolContainer(list, Folder + "Plain", 3, "row"));

        var held = Container(list).poolObjectList;
        // Names count from 1 while indexes count from 0, so index 2 below is "row_3".
        Assert.Equal(["row_1", "row_2", "row_3"], held.Select(p => p.Name));
        Assert.Same(held[0].SceneObject, first);
        Assert.Equal(held[2].SceneObject.InstanceId, GOUtilsMain.GetPoolObjectInstanceID(list, 2));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void An_index_outside_the_pool_containers_objects_gives_0(int index)
    {
        var list = PoolList();
        // With two objects the valid indexes are 0 and 1, so 2 is the first one past the end and
        // -1 lies just before the start.
        Wait(GOUtilsMain.RefreshPoolContainer(list, "Plain", Folder, 2, ""));

        Assert.Equal(0, GOUtilsMain.GetPoolObjectInstanceID(list, index));
        Assert.NotEqual(0, GOUtilsMain.GetPoolObjectInstanceID(list, 1));
    }

    [Fact]
    public void Missing_objects_names_and_pool_containers_give_none_and_add_nothing()
    {
        var bare = new SceneObject("bare");
        var gone = new SceneObject("gone");
        Objects.DestroyImmediate(gone);
        var list = PoolList();

        // These tasks must complete with null rather than fail, so Wait returns instead of
        // throwing.
        Assert.Null(Wait(GOUtilsMain.RefreshPoolContainer(bare, "Plain", Folder, 1, "")));
        Assert.Null(Wait(GOUtilsMain.RefreshPoolContainer(bare, Folder + "Plain", 1, "")));
        Assert.Null(Wait(GOUtilsMain.RefreshPoolContainer(null, "Plain", Folder, 1, "")));
        Assert.Null(Wait(GOUtilsMain.RefreshPoolContainer(list, "", Folder, 1, "")));
        Assert.Null(Wait(GOUtilsMain.RefreshPrefabContainer(gone, Folder + "Plain")));
        Assert.Null(Wait(GOUtilsMain.RefreshUIGroup(null, Folder + "Plain")));
        GOUtilsMain.ReleasePoolContainer(bare);
        GOUtilsMain.HidePrefabContainer(null);
        Assert.Equal(0, GOUtilsMain.GetPoolObjectInstanceID(bare, 0));
        Assert.Equal(0, GOUtilsMain.GetPoolObjectInstanceID(null, 0));

        // The one component is the transform a scene object starts with, so nothing was added by
        // the calls above.
        Assert.Single(bare.GetComponents<Component>());
        Assert.Empty(Container(list).poolObjectList);
    }

    [Fact]
    public void Releasing_frees_every_object_at_once_even_with_uses_still_open()
    {
        var list = PoolList(openCounter: true);
        var container = Container(list);
        container.prefabName = "Plain";
        container.prefabFolder = Folder;
        container.count = 2;
        // Two requests are made with openCounter on, and the pump waits until both objects are
        // held. The single release below must then empty the list, however many requests came
        // before.
        container.Request(false);
        container.Request(false);
        Host.PumpUntil(() => container.poolObjectList.Count == 2);

        GOUtilsMain.ReleasePoolContainer(list);

        Assert.Empty(container.poolObjectList);
        // The released objects are back in the pool as free ones, not destroyed.
        Assert.Equal(2, Pool.GetPool("Plain")!.FreeCount);
    }

    [Fact]
    public void A_pool_object_that_cannot_be_loaded_fails_the_returned_task()
    {
        var list = PoolList();

        var task = GOUtilsMain.RefreshPoolContainer(list, "Missing", Folder, 1, "");

        Assert.Throws<InvalidOperationException>(() => Wait(task));
    }
}
