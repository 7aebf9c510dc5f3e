/*
 * Checks SqliteStorage on its own, without the GameLocalStorage component. The tests cover values
 * kept by user and key, the calls that take a table name with raw SQL, and the values held only in
 * memory. Each test starts with an empty folder and one storage open on it, and some open a second
 * storage there or go through its Helper. Failed raw calls report by return code, not by
 * exception.
 */
using Framework.Tests.support;

namespace Framework.Tests.core.storage;

[Collection(EngineCollection.Name)]
public sealed class SqliteStorageTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly HeadlessHost _host = new();
    private readonly SqliteStorage _storage;

    /// <summary>
    /// Field initialisers run before this body, so the folder and host exist when the storage
    /// opens.
    /// </summary>
    public SqliteStorageTests()
    {
        _storage = new SqliteStorage(_folder.Path);
    }

    public void Dispose()
    {
        // The closed-store test has disposed the storage already, so Dispose must bear a second
        // call.
        _storage.Dispose();
        _host.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void GetAllValues_gives_a_json_list_or_the_single_value()
    {
        Assert.Equal("[]", _storage.GetAllValues(3));
        // The second argument limits the rows, and 1 also changes the shape: the bare value, or
        // null if there is none, in place of a JSON list.
        Assert.Null(_storage.GetAllValues(3, 1));

        _storage.SetValue(3, "a", "x");
        _storage.SetValue(3, "b", "y\"z");
        _storage.SetValue(3, "c", "w");
        _storage.SetValue(4, "a", "other user");

        // The limit keeps the first two values in the order written. User 4 has the same key "a"
        // and must not appear.
        Assert.Equal("[\"x\",\"y\\\"z\"]", _storage.GetAllValues(3, 2));
        Assert.Equal("x", _storage.GetAllValues(3, 1));
        Assert.Equal("[\"x\",\"y\\\"z\",\"w\"]", _storage.GetAllValues(3));
    }

    [Theory]
    // Deleted.
    [InlineData(null)]
    // Updated: the row exists, so this is the update statement, not the insert.
    [InlineData("uno")]
    public void Deleting_or_updating_a_key_changes_only_that_users_value(string? newValue)
    {
        _storage.SetValue(1, "k", "one");
        // The same key for another user, so a statement that forgot the user would change this
        // value as well.
        _storage.SetValue(2, "k", "two");

        if (newValue is null)
            Assert.Equal(1, _storage.DeleteValue(1, "k"));
        else
            _storage.SetValue(1, "k", newValue);

        // With null as the default a deleted key reads as null, so this line fits both cases.
        Assert.Equal(newValue, _storage.GetValue(1, "k", null));
        Assert.Equal("two", _storage.GetValue(2, "k", null));
    }

    // The stored text is read back on any machine: before, a player's comma-decimal culture wrote "0,75".
    [Fact]
    public void Keys_and_values_given_as_numbers_are_stored_as_culture_invariant_text()
    {
        using var culture = new CultureScope("de-DE");

        // The casts pick the overloads that take objects. Under this culture 0.75 would otherwise
        // be written with a comma.
        _storage.SetValue((object)"volume", (object)0.75f);
        _storage.SetValue((object)1.5, (object)-2.25);

        Assert.Equal("0.75", _storage.GetValue("volume"));
        Assert.Equal("-2.25", _storage.GetValue("1.5"));
        // A default given as a number comes back as text in the same form.
        Assert.Equal("0.5", _storage.GetValue((object)"missing", (object)0.5));
    }

    [Fact]
    public void Table_names_with_quotes_are_identifiers_not_sql()
    {
        // Unescaped, the quote would end the identifier and the rest would run as a statement; the
        // value still found in common shows that it did not.
        const string table = "odd\"name; DROP TABLE common";
        _storage.SetValue("k", "v");
        _storage.SetValue(table, 0, "k", "in odd table");

        Assert.Equal("in odd table", _storage.GetValue(table, 0, "k", null));
        Assert.Equal("v", _storage.GetValue("k"));
    }

    [Fact]
    public void Statement_list_runs_in_one_transaction_and_rolls_back_on_failure()
    {
        // Deletes nothing, but creates t from the given columns, so the list below starts with the
        // table in place.
        Assert.Equal(0, _storage.TryExecNonQuery("t", "(a int)", "DELETE FROM t"));
        // With inputJSON the text is a JSON array of statements. The second names a table that
        // does not exist, so the insert of 1 before it must be undone and t stays empty.
        var result = _storage.TryExecNonQuery("t", "(a int)", "[\"INSERT INTO t VALUES (1)\", \"INSERT INTO missing VALUES (2)\"]", inputJSON: true);

        Assert.Equal(-2, result);
        Assert.Equal("[]", _storage.TryExecQuery("t", "SELECT a FROM t", "a", 0));
    }

    [Fact]
    public void Query_on_an_unknown_table_name_is_not_run()
    {
        // Creates common, so the SQL below is valid in itself and only the unknown table name
        // keeps it from running.
        _storage.SetValue("k", "v");
        var helper = _storage.Helper!;

        // Refusal gives -1 and an empty value. The same SQL under the known name gives 1 and the
        // list.
        Assert.Equal(-1, helper.ExecQuery("unknown", "SELECT value FROM common", "value", 0, out var value));
        Assert.Equal("", value);
        Assert.Equal(1, helper.ExecQuery("common", "SELECT value FROM common", "value", 0, out value));
        Assert.Equal("[\"v\"]", value);
    }

    [Fact]
    public void AddOrUpdate_adds_first_then_updates()
    {
        const string query = "SELECT n FROM counters WHERE id = 1";
        const string add = "INSERT INTO counters VALUES (1, 1)";
        const string update = "UPDATE counters SET n = n + 1 WHERE id = 1";

        // The query finds no row, so add runs and sets n to 1. The second call finds it and runs
        // update, making n 2. Both return the one row changed.
        Assert.Equal(1, _storage.TryAddOrUpdate("counters", "(id int, n int)", query, "n", add, update));
        Assert.Equal(1, _storage.TryAddOrUpdate("counters", "(id int, n int)", query, "n", add, update));
        Assert.Equal("2", _storage.TryExecQuery("counters", query, "n", 1));
    }

    // Two clients started on one data folder: the second opened the file before the first made the table. Before,
    // its every write failed on "table already exists" and nothing it stored was kept.
    [Fact]
    public void A_store_opened_before_another_made_the_table_still_writes_to_it()
    {
        // Opened while the folder has no common table yet, so what it learned on opening is out of
        // date once the first store writes.
        using var second = new SqliteStorage(_folder.Path);
        _storage.SetValue("agreed", "1");

        second.SetValue("hash", "abc");

        Assert.Equal("abc", _storage.GetValue("hash"));
        Assert.Equal("abc", second.GetValue("hash"));
        Assert.Equal("1", second.GetValue("agreed"));
    }

    [Fact]
    public void Memory_values_are_kept_apart_from_the_database()
    {
        Assert.Null(_storage.GetMemoryValue("k"));
        _storage.SetMemoryValue("k", "v");
        Assert.Equal("v", _storage.GetMemoryValue("k"));
        // The same key in both places: the memory value must not show up in the database, where a
        // missing key reads as "".
        Assert.Equal("", _storage.GetValue("k"));
    }

    [Fact]
    public void Closed_store_fails_softly()
    {
        _storage.Dispose();
        // After closing, reads give the default and raw statements give -2; neither throws.
        Assert.Equal("d", _storage.GetValue("k", "d"));
        Assert.Equal(-2, _storage.TryExecNonQuery("t", "(a int)", "SELECT 1"));
    }
}
