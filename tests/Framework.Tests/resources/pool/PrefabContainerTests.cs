/*
 * Checks a PrefabContainer as a slot that shows one template instance at a time and keeps the
 * earlier ones parked under an inactive child for later use. Show waits for TryLoad to end, and
 * `_loaded` counts onLoaded calls, so a count that stays put shows that no new load took place.
 */
using Framework.Tests.support;
using QV.Pool;

namespace Framework.Tests.resources.pool;

[Collection(EngineCollection.Name)]
public sealed class PrefabContainerTests : PoolTestBase
{
    private int _loaded;

    private PrefabContainer MakeSlot()
    {
        var slot = new SceneObject("slot").AddComponent<PrefabContainer>();
        slot.onLoaded.AddListener(() => _loaded++);
        return slot;
    }

    private SceneObject? Show(PrefabContainer slot, string name, bool async) => Wait(slot.TryLoad(Folder + name, async));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_template_is_instantiated_once_and_shown_again_without_loading(bool async)
    {
        var slot = MakeSlot();

        var shown = Show(slot, "Plain", async)!;
        // The ending is ignored here, so both names lead to one instance, unlike in
        // GameObjectPool, where they make two pools.
        var again = Show(slot, "Plain.prefab", async);

        Assert.Same(shown, again);
        Assert.Equal("Plain", shown.Name);
        Assert.Same(slot.Transform, shown.Transform.Parent);
        Assert.Same(slot, shown.GetComponent<PrefabContainerItem>()!.container);
        Assert.Equal(1, _loaded);
        Assert.False(slot.isLoading);
    }

    [Fact]
    public void Switching_templates_parks_the_shown_one_and_switching_back_shows_it_without_loading()
    {
        var slot = MakeSlot();
        var plain = Show(slot, "Plain", false)!;

        var active = Show(slot, "Active", true)!;
        // Read only after the switch, since that is when plain moves under the mount; switching
        // back later puts active under the same one.
        var mount = plain.Transform.Parent!;
        var back = Show(slot, "Plain", false);

        Assert.Equal("PrefabMount", mount.Name);
        Assert.False(mount.SceneObject.ActiveSelf);
        Assert.Same(slot.Transform, mount.Parent);
        Assert.Same(plain, back);
        Assert.Same(plain, slot.currentPrefab);
        Assert.Same(mount, active.Transform.Parent);
        Assert.Equal(2, _loaded);
    }

    [Fact]
    public void Hiding_through_the_instance_parks_it()
    {
        var slot = MakeSlot();
        var shown = Show(slot, "Plain", false)!;

        shown.GetComponent<PrefabContainerItem>()!.Hide();

        Assert.Null(slot.currentPrefab);
        Assert.Equal("PrefabMount", shown.Transform.Parent!.Name);
    }

    /// <summary>
    /// The old instance is already parked when its replacement fails to load, and asking for it
    /// again brings back the same object.
    /// </summary>
    [Fact]
    public void A_failed_load_keeps_the_shown_one_parked_and_the_next_load_is_accepted()
    {
        var slot = MakeSlot();
        var plain = Show(slot, "Plain", false)!;

        Assert.Throws<InvalidOperationException>(() => Show(slot, "Missing", true));

        Assert.False(slot.isLoading);
        Assert.Equal("PrefabMount", plain.Transform.Parent!.Name);
        Assert.Same(plain, Show(slot, "Plain", true));
    }
}
