/*
 * Tests the static map of persistent scene objects: who owns a key, what happens to the loser, and
 * how the PersistObject component drives the same map. AddPersist stores an object, renames it to
 * its key and returns the owner, while the object that loses the contest is destroyed. Several
 * tests check the size of persistMap, so they depend on it being empty at the start. The last test
 * loads a scene to show that a stored object outlives it.
 */
using Framework.Tests.support;

namespace Framework.Tests.facade.registry;

[Collection(EngineCollection.Name)]
public sealed class PersistObjectsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_first_owner_of_a_key_wins_unless_a_later_one_forces_its_way_in()
    {
        var first = new SceneObject("first");
        var second = new SceneObject("second");
        var third = new SceneObject("third");

        Assert.Same(first, PersistObjects.AddPersist("hud", first, false));
        Assert.Equal("hud", first.Name);
        // Without force the stored object is returned and the newcomer destroyed, so a caller must
        // go on with the returned object and not the one it passed in. The loser keeps its own
        // name because it is not renamed.
        Assert.Same(first, PersistObjects.AddPersist("hud", second, false));
        Assert.True(second.IsDestroyed);
        Assert.Equal("second", second.Name);

        // Force turns the outcome round: the stored object is destroyed and the new one takes over
        // the key and the name.
        Assert.Same(third, PersistObjects.AddPersist("hud", third, true));
        Assert.True(first.IsDestroyed);
        Assert.Same(third, PersistObjects.GetPersist("hud"));
        Assert.Equal("hud", third.Name);
        Assert.Single(PersistObjects.persistMap);
    }

    [Fact]
    public void Adding_without_an_object_returns_the_stored_one_and_changes_nothing()
    {
        var stored = new SceneObject("stored");
        PersistObjects.AddPersist("hud", stored, false);

        // With no object to put in its place, even a forced call must leave the stored one alone,
        // so this works as a plain lookup.
        Assert.Same(stored, PersistObjects.AddPersist("hud", null, true));
        Assert.Null(PersistObjects.AddPersist("other", null, true));
        Assert.True(stored.IsAlive());
        Assert.Single(PersistObjects.persistMap);
    }

    /// <summary>
    /// Replacing an object with itself must not destroy it. This matters most with force, where the
    /// previous owner is normally destroyed.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Adding_the_very_object_stored_returns_it_and_destroys_nothing(bool forceAdd)
    {
        var stored = new SceneObject("stored");
        PersistObjects.AddPersist("hud", stored, false);

        Assert.Same(stored, PersistObjects.AddPersist("hud", stored, forceAdd));

        Assert.True(stored.IsAlive());
        Assert.Same(stored, PersistObjects.GetPersist("hud"));
    }

    [Fact]
    public void A_stored_object_destroyed_elsewhere_counts_as_absent()
    {
        var gone = new SceneObject("gone");
        PersistObjects.AddPersist("hud", gone, false);
        // Destroys the object behind the map's back, without RemovePersist, so its entry can go
        // stale.
        Objects.DestroyImmediate(gone);
        var next = new SceneObject("next");

        Assert.False(PersistObjects.IsPersistKeyExist("hud"));
        // Unforced, yet the new object wins. If the dead entry counted as an owner, the new object
        // would be destroyed and a dead one returned.
        Assert.Same(next, PersistObjects.AddPersist("hud", next, false));
        Assert.True(next.IsAlive());
    }

    [Fact]
    public void Operations_given_no_key_do_nothing()
    {
        var obj = new SceneObject("obj");
        PersistObjects.AddPersist("hud", obj, false);
        var loose = new SceneObject("loose");

        // The object offered without a key is neither stored, renamed nor destroyed, even with
        // force, so the caller still owns it.
        Assert.Null(PersistObjects.AddPersist(null, loose, true));
        PersistObjects.RemovePersist(null);
        PersistObjects.RemovePersist(null, obj, true);

        Assert.Null(PersistObjects.GetPersist(null));
        Assert.False(PersistObjects.IsPersistKeyExist(null));
        Assert.Equal("loose", loose.Name);
        Assert.True(loose.IsAlive() && obj.IsAlive());
        Assert.Single(PersistObjects.persistMap);
    }

    [Fact]
    public void Removing_by_key_and_object_touches_only_the_entry_that_stores_that_object()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        PersistObjects.AddPersist("one", a, false);
        PersistObjects.AddPersist("two", b, false);

        // Key and object belong to different entries, so nothing is removed or destroyed although
        // the last argument asks for destruction.
        PersistObjects.RemovePersist("one", b, true);
        Assert.True(a.IsAlive() && b.IsAlive());
        Assert.Equal(2, PersistObjects.persistMap.Count);

        // With the last argument false the entry goes but the object lives on. Removing by key
        // alone, further down, destroys the object as well.
        PersistObjects.RemovePersist("one", a, false);
        Assert.False(PersistObjects.IsPersistKeyExist("one"));
        Assert.True(a.IsAlive());

        PersistObjects.RemovePersist("two");
        Assert.False(PersistObjects.IsPersistKeyExist("two"));
        Assert.True(b.IsDestroyed);
    }

    [Fact]
    public void A_new_persist_object_replaces_an_older_one_of_its_key_and_removes_only_its_own_entry()
    {
        var older = new SceneObject("hud");
        // No key is set here, so the component registers under the object's own name, "hud".
        older.AddComponent<PersistObject>();
        Assert.Same(older, PersistObjects.GetPersist("hud"));

        var newer = new SceneObject("spare");
        // Adding a component to an active object registers it at once. Switching the object off
        // first leaves time to set the key, otherwise it would register as "spare".
        newer.SetActive(false);
        newer.AddComponent<PersistObject>().key = "hud";
        newer.SetActive(true);

        Assert.True(older.IsDestroyed);
        // The older object's destruction must not take the newer one's entry with it, although
        // both used the key "hud".
        Assert.Same(newer, PersistObjects.GetPersist("hud"));
        Assert.Equal("hud", newer.Name);

        Objects.DestroyImmediate(newer);
        Assert.Empty(PersistObjects.persistMap);
    }

    [Fact]
    public void Persisted_objects_survive_a_single_scene_load()
    {
        using var content = new OneSceneContent();
        var kept = new SceneObject("kept");
        PersistObjects.AddPersist("hud", kept, false);
        // A control object that is not stored. Its destruction proves that the load really cleared
        // the old scene, without which the survival of "kept" would mean nothing.
        var plain = new SceneObject("plain");

        SceneManager.LoadScene(content.SceneName);
        // Runs a few frames so that the requested load and its destructions are done before the
        // checks.
        _host.RunFrames(3);

        Assert.True(plain.IsDestroyed);
        Assert.True(kept.IsAlive());
        Assert.Same(kept, PersistObjects.GetPersist("hud"));
    }
}
