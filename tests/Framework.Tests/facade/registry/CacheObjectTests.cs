/*
 * Exercises how cache objects enter and leave the static object registry when a sample root is
 * instantiated, switched on and off, asked by hand or destroyed. A test usually calls Sample,
 * which loads the name table and instantiates the sample, then picks a child with Child and checks
 * what ObjectCache returns for ids, names and indexes. An index of 0 stands for the entry itself
 * and 1 for the first listed item, so index 1 is cacheItems[0]. The registry is static and shared,
 * which is why the class sits in the engine collection, whose tests xUnit does not run in parallel
 * with one another.
 */
using Framework.Tests.support;
using GameEngine.UI;

namespace Framework.Tests.facade.registry;

/// <summary>The registry sample's objects: "EnableObj" (own name "panel", items "title", "icon" without the name switch,
/// id 777), "AwakeObj" (own name "GameObject", item "Component"), "ManualObj" (own id 4242, item "banner") and "BareObj".</summary>
[Collection(EngineCollection.Name)]
public sealed class CacheObjectTests : IDisposable
{
    /// <summary>
    /// Expected ids from the sample name table. They must match the table's positions, so a change
    /// to the sample's names has to be mirrored here.
    /// </summary>
    private const int Panel = 1;
    private const int Icon = 3;
    private const int Banner = 4;
    private const int Title = 5;

    private readonly HeadlessHost _host = new();
    private readonly RegistryPackage _package;

    public CacheObjectTests() => _package = new RegistryPackage(_host);

    public void Dispose()
    {
        _host.Dispose();
        _package.Dispose();
    }

    /// <summary>
    /// Loads the names before instantiating, because EnableObj registers while it is being created
    /// and GetId yields 0 for "panel" until the table is loaded. In the other order its named
    /// entries would have no id to go under.
    /// </summary>
    private static SceneObject Sample()
    {
        ObjectCache.Initialize(RegistryPackage.NamesPath);
        return RegistryPackage.Instantiate();
    }

    private static SceneObject Child(SceneObject root, string path) => root.Transform.Find(path)!.SceneObject;

    [Fact]
    public void Names_are_numbered_by_their_last_position_in_the_loaded_table()
    {
        // Before the table is loaded even a known name has no number and yields 0, the value the
        // registry refuses as a key.
        Assert.Equal(0, ObjectCache.GetId("panel"));

        ObjectCache.Initialize(RegistryPackage.NamesPath);

        // An unknown, empty or null name maps to 0 instead of throwing.
        Assert.Equal([Panel, Title, Icon, Banner, 0, 0, 0], new[] { "panel", "title", "icon", "banner", "missing", "", null }.Select(ObjectCache.GetId));
    }

    /// <summary>
    /// Registration happens as a side effect of instantiation. A named component is reachable by
    /// number and by text, while Badge has a literal id and is looked up by 777.
    /// </summary>
    [Fact]
    public void An_enabled_object_registers_its_named_items_under_id_and_name_and_its_own_item_last()
    {
        var root = Sample();
        var enable = Child(root, "EnableObj");
        var cache = enable.GetComponent<CacheObject>()!;

        Assert.Same(cache, ObjectCache.GetComponent(Panel, 0));
        Assert.Same(cache, ObjectCache.GetComponent("panel", 0));
        // The cache object fills its own item with itself, so index 0 and the own item lead to the
        // same component.
        Assert.Same(cache, cache.cacheObject.component);
        Assert.Same(Child(enable, "Title").GetComponent<Text>(), ObjectCache.GetComponent(Title, 0));
        Assert.Same(Child(enable, "Title").GetComponent<Text>(), ObjectCache.GetComponent("title", 0));
        Assert.Same(Child(enable, "Badge").GetComponent<Image>(), ObjectCache.GetComponent(777, 0));
        // Icon lacks the name switch, so enabling leaves it out under both its number and its name
        // until its id is read.
        Assert.Null(ObjectCache.GetComponent(Icon, 0));
        Assert.Null(ObjectCache.GetComponent("icon", 0));
    }

    [Fact]
    public void Disabling_removes_only_the_keys_own_components_and_enabling_registers_again()
    {
        var enable = Child(Sample(), "EnableObj");
        var cache = enable.GetComponent<CacheObject>()!;
        var title = Child(enable, "Title").GetComponent<Text>()!;
        var intruder = new SceneObject("intruder").Transform;
        // Forces a foreign component over id 5 but leaves the text key "title" with the Text. The
        // two keys of one item now have different owners, which shows that removal is decided key
        // by key.
        ObjectCache.Regist(Title, intruder, true);

        enable.SetActive(false);

        // Id 5 survives because its stored component is not the one being unregistered, while
        // "title" still held the item's own Text and is gone.
        Assert.Same(intruder, ObjectCache.GetComponent(Title, 0));
        Assert.Null(ObjectCache.GetComponent("title", 0));
        Assert.Null(ObjectCache.GetComponent(Panel, 0));
        Assert.Null(ObjectCache.GetComponent("panel", 0));
        Assert.Null(ObjectCache.GetComponent(777, 0));
        // An id derived from a name is reset to 0 on disabling, whereas the literal 777 is kept,
        // as it could not be worked out again from a name.
        Assert.Equal(0, cache.cacheItems[0].GetOriginCacheId());
        Assert.Equal(777, cache.cacheItems[2].GetOriginCacheId());

        // Frees id 5 first, so the Title found there after enabling comes from a new registration
        // into an empty slot.
        ObjectCache.UnRegist(Title, intruder, false);
        enable.SetActive(true);

        Assert.Same(cache, ObjectCache.GetComponent(Panel, 0));
        Assert.Same(title, ObjectCache.GetComponent(Title, 0));
        Assert.Same(title, ObjectCache.GetComponent("title", 0));
        Assert.Equal(Title, cache.cacheItems[0].GetOriginCacheId());
    }

    /// <summary>
    /// AwakeObj is tied to creation and destruction instead of enabling. Its own name and its
    /// item's name act as keywords that ask for instance ids as keys.
    /// </summary>
    [Fact]
    public void An_awake_object_registers_at_creation_under_instance_ids_and_unregisters_when_destroyed()
    {
        var awake = Child(Sample(), "AwakeObj");
        var cache = awake.GetComponent<CacheObject>()!;
        var image = awake.GetComponent<Image>()!;

        Assert.Same(cache, ObjectCache.GetComponent(awake.InstanceId, 0));
        Assert.Same(image, ObjectCache.GetComponent(image.InstanceId, 0));
        // The item is stored under the keyword itself as well as under the image's instance id,
        // but the next check shows that the object's own keyword gets no entry.
        Assert.Same(image, ObjectCache.GetComponent(CacheObjectItem.ComponentInsKey, 0));
        Assert.Null(ObjectCache.GetComponent(CacheObjectItem.GameObjectInsKey, 0));

        // Switching the object off leaves the entry in place, unlike EnableObj, which unregisters
        // on disabling.
        awake.SetActive(false);
        Assert.Same(cache, ObjectCache.GetComponent(awake.InstanceId, 0));

        Objects.DestroyImmediate(awake);
        // Looks at the stored keys directly, because GetComponent also returns null for an entry
        // whose component is destroyed and so could not tell a removed entry from a dead one.
        Assert.False(ObjectCache.AllCachedObjects.ContainsKey(awake.InstanceId));
        Assert.False(ObjectCache.AllCachedObjects.ContainsKey(image.InstanceId));
        Assert.False(ObjectCache.AllCachedObjects.ContainsKey(CacheObjectItem.ComponentInsKey));
    }

    /// <summary>
    /// ManualObj stays out of the registry after instantiation. Regist and UnRegist add and remove
    /// its own id together with the keys of its listed item.
    /// </summary>
    [Fact]
    public void A_manual_object_registers_only_when_asked()
    {
        var manual = Child(Sample(), "ManualObj");
        var cache = manual.GetComponent<CacheObject>()!;
        var banner = Child(manual, "Banner").GetComponent<Text>()!;
        Assert.Null(ObjectCache.GetComponent(4242, 0));
        Assert.Null(ObjectCache.GetComponent("banner", 0));

        cache.Regist();

        Assert.Same(cache, ObjectCache.GetComponent(4242, 0));
        Assert.Same(banner, ObjectCache.GetComponent(Banner, 0));
        Assert.Same(banner, ObjectCache.GetComponent("banner", 0));
        // The banner is the first listed item, so it is also reached as index 1 of its owner, in
        // addition to its own id and name.
        Assert.Same(banner, ObjectCache.GetComponent(4242, 1));

        cache.UnRegist();

        Assert.Null(ObjectCache.GetComponent(4242, 0));
        Assert.Null(ObjectCache.GetComponent(Banner, 0));
        Assert.Null(ObjectCache.GetComponent("banner", 0));
    }

    /// <summary>
    /// Shows that reading cacheId has a side effect: the getter registers the item under the id it
    /// returns.
    /// </summary>
    [Fact]
    public void An_item_without_the_name_switch_is_registered_by_reading_its_id_and_not_under_its_name()
    {
        var enable = Child(Sample(), "EnableObj");
        var icon = enable.GetComponent<CacheObject>()!.cacheItems[1];

        // This read must come before the lookup below. Without it id 3 would still be empty, as
        // the enabling test shows.
        Assert.Equal(Icon, icon.cacheId);

        Assert.Same(Child(enable, "Icon").GetComponent<Image>(), ObjectCache.GetComponent(Icon, 0));
        Assert.Null(ObjectCache.GetComponent("icon", 0));
    }

    [Fact]
    public void An_own_item_with_neither_name_nor_id_stores_nothing()
    {
        var bare = Child(Sample(), "BareObj").GetComponent<CacheObject>()!;

        // Searches the stored values, since an object with no name and no id offers no key to look
        // up.
        Assert.DoesNotContain(bare, ObjectCache.AllCachedObjects.Values);
        Assert.Equal(0, bare.cacheObject.cacheId);
        // The own item still points at its component although its id is 0, so being unregistered
        // does not mean being unset.
        Assert.Same(bare, bare.cacheObject.component);
    }

    /// <summary>
    /// EnableObj lists three items, so indexes 1 to 3 name Title, Icon and Badge, while 0, 5 and -1
    /// fall back to the object's own component.
    /// </summary>
    [Theory]
    [InlineData(0, "EnableObj", typeof(CacheObject))]
    [InlineData(1, "Title", typeof(Text))]
    [InlineData(2, "Icon", typeof(Image))]
    [InlineData(3, "Badge", typeof(Image))]
    [InlineData(5, "EnableObj", typeof(CacheObject))]
    [InlineData(-1, "EnableObj", typeof(CacheObject))]
    public void An_index_addresses_a_listed_item_and_any_index_out_of_range_the_own_component(int index, string name, Type type)
    {
        Sample();

        var found = ObjectCache.GetComponent(Panel, index)!;

        Assert.Equal((name, type), (found.Name, found.GetType()));
        // The packed form must agree with the separate id and index. For index 5 the packed id is
        // 5,000,001, and for -1 it is -999,999, which floor division splits into id 1 and index -1
        // again.
        Assert.Same(found, ObjectCache.GetComponent(ObjectCache.EncodeCacheId(Panel, index), true));
        Assert.Same(found, ObjectCache.GetComponent(Panel, index, type));
        Assert.Same(found.SceneObject, ObjectCache.GetGameObject(Panel, index));
        // A typed lookup filters by type and gives null on a mismatch, so an Image comes back just
        // for the Icon and Badge rows.
        Assert.Equal(type == typeof(Image), ObjectCache.GetComponent<Image>(Panel, index) is not null);
        // Asking for the base type Graphic must still deliver the Text of the Title row, so the
        // type filter accepts derived types.
        Assert.Equal(type == typeof(Text), ObjectCache.GetComponent(Panel, index, typeof(Graphic)) is Text);
    }

    /// <summary>
    /// A destroyed item must not fall back to the owner as an out-of-range index does: index 1 is
    /// still listed, so the answer is null by each route tried.
    /// </summary>
    [Fact]
    public void A_destroyed_listed_component_is_missing_from_its_object_and_its_item()
    {
        var enable = Child(Sample(), "EnableObj");
        var cache = enable.GetComponent<CacheObject>()!;
        Objects.DestroyImmediate(Child(enable, "Title"));

        Assert.Null(cache.GetComponent(1));
        Assert.Null(cache.GetComponent<Text>(1));
        Assert.Null(cache.cacheItems[0].GetComponent<Text>());
        Assert.Null(ObjectCache.GetComponent(Panel, 1));
        Assert.Null(ObjectCache.GetComponent(ObjectCache.EncodeCacheId(Panel, 1), true));
    }

    // The registry keeps each object's targets beside its entry: they must follow every change made after registration.
    [Fact]
    public void An_index_reads_what_the_items_hold_now_under_every_key_of_the_object()
    {
        var manual = Child(Sample(), "ManualObj");
        var cache = manual.GetComponent<CacheObject>()!;
        var banner = Child(manual, "Banner").GetComponent<Text>()!;
        // Puts the cache object under a second key by hand, before its own Regist has run. Its
        // items are not yet reachable by index at that point, hence the null that follows.
        ObjectCache.Regist(9001, cache, false);
        Assert.Null(ObjectCache.GetComponent(9001, 1));

        cache.Regist();
        // Regist is called for the object's own id 4242, yet the items also become reachable
        // through 9001, the key added earlier.
        Assert.Same(banner, ObjectCache.GetComponent(9001, 1));

        var other = new SceneObject("other").AddComponent<Image>();
        cache.cacheItems[0].component = other;
        // Swaps the own component as well. With one listed item, index 2 is out of range and must
        // yield whatever cacheObject.component holds now, here the banner, and not the cache
        // object.
        cache.cacheObject.component = banner;
        foreach (var key in new ObjectCacheKey[] { 9001, 4242 })
        {
            Assert.Same(other, ObjectCache.GetComponent<Image>(key, 1));
            Assert.Same(banner, ObjectCache.GetComponent(key, 2));
            Assert.Same(other.SceneObject, ObjectCache.GetGameObject(key, 1));
        }

        Objects.DestroyImmediate(other);
        Assert.Null(ObjectCache.GetComponent(9001, 1));
        // The banner is still alive here, so the null for index 2 comes from the destroyed cache
        // object and not from a dead target.
        Objects.DestroyImmediate(cache);
        Assert.Null(ObjectCache.GetComponent(9001, 2));
    }

    /// <summary>
    /// A plain Text has no items to index. An explicit index of 2 therefore gives null, whereas the
    /// packed 2,000,005 decodes to id 5 and index 2 and returns the entry, ignoring the index.
    /// </summary>
    [Fact]
    public void An_index_on_an_entry_that_is_not_a_cache_object_finds_nothing_but_a_decoded_id_finds_the_entry()
    {
        var title = Child(Sample(), "EnableObj/Title").GetComponent<Text>()!;

        Assert.Null(ObjectCache.GetComponent(Title, 2));
        Assert.Null(ObjectCache.GetGameObject(Title, 2));
        Assert.Same(title, ObjectCache.GetComponent(ObjectCache.EncodeCacheId(Title, 2), true));
        Assert.Same(title, ObjectCache.GetComponent<Text>(ObjectCache.EncodeCacheId(Title, 2), true));
        Assert.Same(title.SceneObject, ObjectCache.GetGameObject(ObjectCache.EncodeCacheId(Title, 2), true));
    }
}
