/*
 * Checks an int-keyed table against simple expectations and against a Dictionary model: lookup
 * after growth and removal, insertion order, in-place writes, enumeration under change, and
 * clearing. Find returns a reference to the stored value, or a null reference for an absent key,
 * so the tests ask Unsafe.IsNullRef before they read through it. Zero is not accepted as a key.
 * Order is compared through the Enumerate helper, which copies the entries out with the table's
 * own enumerator.
 */
using System.Runtime.CompilerServices;

namespace Framework.Tests.facade.registry;

public sealed class IntKeyTableTests
{
    /// <summary>Key sets that stress the probing: runs, keys equal in their low bits, keys that differ only in high bits, the extremes.</summary>
    public static TheoryData<string, int[]> KeySets => new()
    {
        { "run", Enumerable.Range(1, 40).ToArray() },
        { "equal low 16 bits", Enumerable.Range(1, 40).Select(i => i << 16).ToArray() },
        { "differ only in the top 4 bits", Enumerable.Range(1, 15).Select(i => i << 28).ToArray() },
        { "negative and extreme", [-1, -2, -1_000_000, int.MinValue, int.MaxValue, int.MinValue + 1, int.MaxValue - 1, 1, -16, 16, -32, 32] },
        { "encoded ids", Enumerable.Range(0, 30).Select(i => 7 + i * 1_000_000).ToArray() },
    };

    /// <summary>
    /// Stores one key set, then removes it in the order stored, checking the whole set after each
    /// removal. The key set's name is passed along so that a failed lookup check reports which
    /// pattern broke.
    /// </summary>
    [Theory]
    [MemberData(nameof(KeySets))]
    public void Every_stored_key_is_found_after_growth_and_every_removal(string name, int[] keys)
    {
        var table = new IntKeyTable<int>();
        foreach (var key in keys)
            table.Set(key, key ^ 0x5A5A);

        // The null check has to stand before the read, because reading through a null reference
        // would throw instead of failing the assertion.
        Assert.True(keys.All(key => !Unsafe.IsNullRef(ref table.Find(key)) && table.Find(key) == (key ^ 0x5A5A)), name);
        Assert.Equal(keys, Enumerate(table).Select(e => e.Key));

        // Each removal shifts its chain back; every key still stored must stay reachable, every removed one gone.
        for (var removed = 0; removed < keys.Length; removed++)
        {
            Assert.True(table.Remove(keys[removed]));
            // Removing the same key again must report false, which shows that the first removal
            // took effect and that absence is not an error.
            Assert.False(table.Remove(keys[removed]));
            // Keys go in stored order, so after removal number n exactly the keys at positions
            // above n must be found. A break in a probe chain shows up here as a later key that
            // has become unreachable.
            for (var i = 0; i < keys.Length; i++)
                Assert.Equal(i > removed, !Unsafe.IsNullRef(ref table.Find(keys[i])));
            Assert.Equal(keys.Length - removed - 1, table.Count);
        }
    }

    [Fact]
    public void Interleaved_sets_and_removals_match_a_dictionary_and_keep_the_order_first_stored()
    {
        // The fixed seed repeats the same sequence on each run, so a failure can be reproduced.
        var random = new Random(7);
        var table = new IntKeyTable<int>();
        var model = new Dictionary<int, int>();
        // Holds the expected order next to the model, as a Dictionary does not promise to
        // enumerate in insertion order once entries have been removed.
        var order = new List<int>();
        for (var step = 0; step < 20_000; step++)
        {
            // A small key range against a table that grows and shrinks in use: long chains, many collisions.
            var key = random.Next(-300, 300) * 65_536 + random.Next(-3, 3);
            // Both draws can be 0 at once, and Set throws for key 0, so that draw is skipped.
            if (key == 0)
                continue;
            // About one step in three removes and the others store, so the table fills up while
            // keys keep leaving and coming back.
            if (random.Next(3) == 0)
            {
                // Both sides must agree on whether the key was present, since many removals hit
                // keys that are not stored.
                Assert.Equal(model.Remove(key), table.Remove(key));
                order.Remove(key);
            }
            else
            {
                // Appends to the order just for a new key. Overwriting keeps the old place, while
                // a key removed and stored again moves to the end.
                if (model.TryAdd(key, step))
                    order.Add(key);
                model[key] = step;
                table.Set(key, step);
            }
        }

        Assert.Equal(model.Count, table.Count);
        // Compares keys, values and order in one go, then the next line repeats the values through
        // Find.
        Assert.Equal(order.Select(key => KeyValuePair.Create(key, model[key])), Enumerate(table));
        Assert.All(model, entry => Assert.Equal(entry.Value, table.Find(entry.Key)));
    }

    /// <summary>
    /// Set throws for 0, whereas Find and Remove treat it as an absent key.
    /// </summary>
    [Fact]
    public void Zero_is_never_a_key_and_a_value_is_written_in_place()
    {
        var table = new IntKeyTable<int>();

        Assert.Throws<ArgumentOutOfRangeException>(() => table.Set(0, 1));
        Assert.True(Unsafe.IsNullRef(ref table.Find(0)));
        Assert.False(table.Remove(0));

        table.Set(5, 1);
        table.Set(6, 2);
        // Assigns through the returned reference, so the stored value changes without another Set.
        // Neither this nor overwriting key 6 may move an entry.
        table.Find(5) = 10;
        table.Set(6, 20);
        Assert.Equal([KeyValuePair.Create(5, 10), KeyValuePair.Create(6, 20)], Enumerate(table));
    }

    [Fact]
    public void A_removal_during_an_enumeration_is_allowed_and_an_added_key_ends_it()
    {
        var table = new IntKeyTable<int>();
        foreach (var key in new[] { 1, 2, 3 })
            table.Set(key, key);

        var seen = new List<int>();
        foreach (var entry in table)
        {
            seen.Add(entry.Key);
            // At key 1 the upcoming key 2 is removed, so it must not be visited. At key 3 the
            // current entry removes itself. That leaves 1 and 3 seen and 1 stored.
            table.Remove(entry.Key == 1 ? 2 : entry.Key);
        }
        Assert.Equal([1, 3], seen);
        Assert.Equal([1], Enumerate(table).Select(e => e.Key));

        var enumerator = table.GetEnumerator();
        // Adding a key after the enumerator was taken invalidates it, and the next MoveNext
        // throws, unlike the removals above.
        table.Set(9, 9);
        Assert.Throws<InvalidOperationException>(() => enumerator.MoveNext());
    }

    [Fact]
    public void Clear_empties_the_table_and_it_fills_again()
    {
        var table = new IntKeyTable<int>();
        // One hundred keys make the table grow first, so clearing is tested on a grown table and
        // not on a fresh one.
        for (var key = 1; key <= 100; key++)
            table.Set(key, key);

        table.Clear();

        Assert.Equal(0, table.Count);
        Assert.Empty(Enumerate(table));
        Assert.True(Unsafe.IsNullRef(ref table.Find(50)));
        // Reuses a key from before the clearing, which must come back as the single entry with its
        // new value.
        table.Set(50, 1);
        Assert.Equal([KeyValuePair.Create(50, 1)], Enumerate(table));
    }

    private static List<KeyValuePair<int, int>> Enumerate(IntKeyTable<int> table)
    {
        var entries = new List<KeyValuePair<int, int>>();
        foreach (var entry in table)
            entries.Add(entry);
        return entries;
    }
}
