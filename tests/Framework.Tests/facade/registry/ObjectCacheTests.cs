/*
 * Covers the registry's own rules for storing, replacing, removing, finding, encoding, ordering
 * and printing components. Image objects are registered under int or text keys and read back
 * through lookups that take a decode flag, an index or a type. With the flag true an int key is
 * split into id and index first, and with false it is used as it stands. The registry is static,
 * so the counts of AllCachedObjects rely on it being empty when a test begins, and the engine
 * collection keeps these tests from overlapping.
 */
using Framework.Tests.support;
using GameEngine.UI;

namespace Framework.Tests.facade.registry;

[Collection(EngineCollection.Name)]
public sealed class ObjectCacheTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log;

    /// <summary>
    /// The host field is initialized before this body runs, so capturing starts on a running host.
    /// Dispose undoes the two in reverse order.
    /// </summary>
    public ObjectCacheTests() => _log = new LogCapture();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    private static Image NewImage(string name) => new SceneObject(name, typeof(RectTransform)).AddComponent<Image>();

    /// <summary>Table keys: an int, a string, or null for no key at all.</summary>
    private static ObjectCacheKey Key(object? key) => key switch
    {
        int number => number,
        string text => text,
        _ => ObjectCacheKey.None,
    };

    /// <summary>
    /// Storing under an occupied key without force leaves the first component in place. The refusal
    /// is silent, as the empty log shows.
    /// </summary>
    [Theory]
    [InlineData(7, false, "first")]
    [InlineData(7, true, "second")]
    [InlineData("seven", false, "first")]
    [InlineData("seven", true, "second")]
    public void A_second_component_under_a_present_key_replaces_the_first_only_when_forced(object key, bool force, string expected)
    {
        ObjectCache.Regist(Key(key), NewImage("first"), false);
        ObjectCache.Regist(Key(key), NewImage("second"), force);

        Assert.Equal(expected, ObjectCache.GetComponent(Key(key), false)!.Name);
        Assert.Single(ObjectCache.AllCachedObjects);
        Assert.Empty(_log.Entries);
    }

    /// <summary>
    /// An entry goes when the call is forced, when no component is given, or when the given
    /// component is the stored one. The row with "older" and no force matches none of these, so the
    /// newer owner stays.
    /// </summary>
    [Theory]
    [InlineData("older", false, "newer")]
    [InlineData("older", true, null)]
    [InlineData("none", false, null)]
    [InlineData("newer", false, null)]
    public void UnRegist_removes_a_newer_owner_only_when_forced_or_given_no_component(string by, bool force, string? remaining)
    {
        var older = NewImage("older");
        var newer = NewImage("newer");
        ObjectCache.Regist(3, older, false);
        // Forced, because "older" already holds key 3 and a plain Regist would be ignored.
        ObjectCache.Regist(3, newer, true);

        ObjectCache.UnRegist(3, by switch { "older" => older, "newer" => newer, _ => null }, force);

        Assert.Equal(remaining, ObjectCache.GetComponent(3, false)?.Name);
        Assert.Equal(remaining is null ? 0 : 1, ObjectCache.AllCachedObjects.Count);
    }

    [Fact]
    public void A_destroyed_component_is_missing_in_every_lookup_and_can_be_replaced()
    {
        var gone = NewImage("gone");
        ObjectCache.Regist(42, gone, false);
        ObjectCache.Regist("gone", gone, false);
        // Destroys the scene object and with it the Image, without unregistering, so both keys are
        // left holding a dead component.
        Objects.DestroyImmediate(gone.SceneObject);

        foreach (var key in new ObjectCacheKey[] { 42, "gone" })
        {
            Assert.Null(ObjectCache.GetComponent(key, false));
            Assert.Null(ObjectCache.GetComponent<Image>(key, false));
            Assert.Null(ObjectCache.GetComponent(key, typeof(Image), false));
            Assert.Null(ObjectCache.GetComponent(key, 0));
            Assert.Null(ObjectCache.GetComponent<Image>(key, 0));
            Assert.Null(ObjectCache.GetComponent(key, 0, typeof(Image)));
            Assert.Null(ObjectCache.GetGameObject(key, false));
            Assert.Null(ObjectCache.GetGameObject(key, 0));
        }
        // Decoding is tried for 42 alone, since a text key would throw here instead of returning
        // null.
        Assert.Null(ObjectCache.GetComponent(42, true));

        var next = NewImage("next");
        // Succeeds without force, because an entry whose component is destroyed does not count as
        // occupied.
        ObjectCache.Regist(42, next, false);
        Assert.Same(next, ObjectCache.GetComponent<Image>(42, 0));
    }

    [Theory]
    [InlineData(0)]
    [InlineData("")]
    [InlineData(null)]
    public void Invalid_keys_are_never_stored_or_found(object? key)
    {
        var image = NewImage("image");

        // Uses force to show that even a forced call cannot store under an invalid key.
        ObjectCache.Regist(Key(key), image, true);

        Assert.False(ObjectCache.IsCacheIdValid(Key(key)));
        Assert.Empty(ObjectCache.AllCachedObjects);
        Assert.Null(ObjectCache.GetComponent(Key(key), 0));
        Assert.Null(ObjectCache.GetComponent(Key(key), false));
        // Negative ids are valid. Among the ints tried here 0 is the one refused.
        Assert.True(ObjectCache.IsCacheIdValid(-3));
        Assert.True(ObjectCache.IsCacheIdValid("a"));
        Assert.Equal(ObjectCache.Zero, Key(0));
        Assert.Equal(ObjectCache.Empty, Key(""));
    }

    [Fact]
    public void An_integer_key_and_a_text_key_of_the_same_digits_are_two_entries()
    {
        ObjectCache.Regist(12, NewImage("number"), false);
        ObjectCache.Regist("12", NewImage("text"), false);

        Assert.Equal(2, ObjectCache.AllCachedObjects.Count);
        Assert.Equal("number", ObjectCache.GetComponent(12, 0)!.Name);
        Assert.Equal("text", ObjectCache.GetComponent("12", 0)!.Name);
        Assert.NotEqual(Key(12), Key("12"));
        // Key 0 and no key are both invalid, yet they are not equal to each other.
        Assert.NotEqual(Key(0), ObjectCacheKey.None);

        // A null component removes whatever the text key holds, and the int entry with the same
        // digits must not be touched.
        ObjectCache.UnRegist("12", null, false);
        Assert.Equal("number", ObjectCache.GetComponent(12, 0)!.Name);
    }

    /// <summary>
    /// Decoding needs an int. The text "12" is not parsed, and an empty text throws too, although
    /// it could not have been stored. A key of no kind gives null instead.
    /// </summary>
    [Theory]
    [InlineData("12")]
    [InlineData("")]
    public void Decoding_a_text_key_is_an_invalid_cast(string key)
    {
        ObjectCache.Regist(key, NewImage("text"), false);

        Assert.Throws<InvalidCastException>(() => ObjectCache.GetComponent(key, true));
        Assert.Throws<InvalidCastException>(() => ObjectCache.GetComponent<Image>(key, true));
        Assert.Throws<InvalidCastException>(() => ObjectCache.GetGameObject(key, true));
        Assert.Null(ObjectCache.GetComponent(ObjectCacheKey.None, true));
    }

    /// <summary>
    /// The encoded value is realId + index * 1,000,000, and decoding takes the floored quotient as
    /// index and the non-negative remainder as id. So 5 with index -1 gives -999,995 and comes back
    /// intact. Ids outside 0 to 999,999 do not survive: -5 with index 2 gives 1,999,995, which
    /// decodes to 999,995 and 1. In the last row the product -2,148,000,000 lies outside the int
    /// range and just the sum fits.
    /// </summary>
    [Theory]
    [InlineData(12, 3, 3_000_012, 12, 3)]
    [InlineData(999_999, 16, 16_999_999, 999_999, 16)]
    [InlineData(-5, 2, 1_999_995, 999_995, 1)]
    [InlineData(0, 0, 0, 0, 0)]
    [InlineData(1_000_000, 0, 1_000_000, 0, 1)]
    [InlineData(-1, 0, -1, 999_999, -1)]
    [InlineData(5, -1, -999_995, 5, -1)]
    [InlineData(483_647, 2147, int.MaxValue, 483_647, 2147)]
    [InlineData(516_352, -2148, int.MinValue, 516_352, -2148)]
    public void Encoded_ids_pack_an_index_and_decode_by_floor_division(int realId, int index, int encoded, int decodedId, int decodedIndex)
    {
        Assert.Equal(encoded, ObjectCache.EncodeCacheId(realId, index));
        Assert.Equal(decodedId, ObjectCache.DecodeCacheId(encoded, out var decoded));
        Assert.Equal(decodedIndex, decoded);
    }

    [Fact]
    public void Entries_enumerate_in_the_order_first_stored_and_a_forced_replacement_keeps_its_place()
    {
        // Mixes int and text keys on purpose. Ints are listed before texts, whatever order the two
        // kinds were stored in.
        foreach (var key in new ObjectCacheKey[] { 5, "x", -9, 300, "y" })
            ObjectCache.Regist(key, NewImage(key.ToString()), false);

        ObjectCache.Regist(5, NewImage("forced"), true);
        // Removing and storing again loses the place: -9 moves behind 300, while the forced 5
        // stays in front.
        ObjectCache.UnRegist(-9, null, false);
        ObjectCache.Regist(-9, NewImage("again"), false);

        Assert.Equal(["5", "300", "-9", "x", "y"], ObjectCache.AllCachedObjects.Keys.Select(key => key.ToString()));
        Assert.Equal(["forced", "300", "again", "x", "y"], ObjectCache.AllCachedObjects.Values.Select(c => c.Name));
    }

    [Fact]
    public void Print_writes_one_warning_per_entry_and_the_count()
    {
        var alpha = NewImage("alpha");
        var beta = NewImage("beta");
        ObjectCache.Regist(7, alpha, false);
        ObjectCache.Regist("beta", beta, false);

        ObjectCache.Print();

        // The expected order is the enumeration order, int keys before text keys, with the count
        // line last. Names and instance ids come from the live components.
        Assert.Equal([
            $"[Default][CacheObject ID[7] Object[alpha-{alpha.InstanceId}]]",
            $"[Default][CacheObject ID[beta] Object[beta-{beta.InstanceId}]]",
            "[Default][ObjectCache Count[2]]",
        ], _log.Messages);
        Assert.All(_log.Entries, e => Assert.Equal(LogType.Warning, e.Type));
    }
}
