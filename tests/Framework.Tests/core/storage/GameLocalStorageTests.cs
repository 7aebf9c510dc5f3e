/*
 * Checks the GameLocalStorage component from its instance down to the database file. Values go in
 * and come back through INSTANCE, while Rows opens the SQLite file over its own connection to see
 * what was stored. The host is rooted in the test's temporary folder, so a second host on that
 * folder acts as a restart of the game. The store opens its database on first use of INSTANCE, so
 * a test that prepares the disk or captures the log must do so before that.
 */
using Framework.Tests.support;
using Microsoft.Data.Sqlite;

namespace Framework.Tests.core.storage;

[Collection(EngineCollection.Name)]
public sealed class GameLocalStorageTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Not readonly, because the restart test replaces it; Dispose then ends whichever host is
    /// current.
    /// </summary>
    private HeadlessHost _host;

    public GameLocalStorageTests()
    {
        _host = new HeadlessHost(root: _folder.Path);
    }

    /// <summary>
    /// The host works inside the folder, so it has to end before the folder goes.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Returns the common table in insertion order. Read-only mode keeps the check from creating or
    /// changing the file, and without pooling no handle stays open after the return.
    /// </summary>
    private List<(long UserId, string Key, string Value)> Rows()
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(Application.persistentDataPath, "gamedata.db"),
            Pooling = false,
            Mode = SqliteOpenMode.ReadOnly,
        }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT userId, key, value FROM common ORDER BY rowid";
        using var reader = command.ExecuteReader();
        var rows = new List<(long, string, string)>();
        while (reader.Read())
            rows.Add((reader.GetInt64(0), reader.GetString(1), reader.GetString(2)));
        return rows;
    }

    [Fact]
    public void Fresh_store_returns_defaults_then_keeps_one_row_per_key()
    {
        var store = GameLocalStorage.INSTANCE;
        Assert.Equal("fallback", store.GetValue("Global_Agreement_3", "fallback"));
        Assert.Equal("", store.GetValue("Global_Agreement_3"));

        store.SetValue("Global_Agreement_3", "1");
        // The second write to a key must update its row: Rows expects a single entry holding "0",
        // where an insert would give two.
        store.SetValue("Global_Agreement_3", "0");

        Assert.Equal("0", store.GetValue("Global_Agreement_3"));
        Assert.Equal([(0L, "Global_Agreement_3", "0")], Rows());
    }

    [Fact]
    public void Instance_lives_on_a_kept_object_and_is_taken_from_the_scene()
    {
        var store = GameLocalStorage.INSTANCE;
        Assert.Equal("GameLocalStorage", store.SceneObject.Name);
        Assert.True(GameLocalStorage.IsActive());
        Assert.Same(store, GameLocalStorage.INSTANCE);
        Assert.IsType<SqliteStorage>(store.GetStorage<SqliteStorage>());
        // Asking for a storage type other than the one in use throws instead of giving null.
        Assert.Throws<InvalidCastException>(() => store.GetStorage<WeChatStorage>());
    }

    [Fact]
    public void Values_survive_destroying_and_reopening_the_store()
    {
        GameLocalStorage.INSTANCE.SetValue("DeviceId", "abc-123");
        GameLocalStorage.Destroy();
        // The store counts as inactive at once, before the host steps, and the read below goes
        // through a new instance.
        Assert.False(GameLocalStorage.IsActive());
        _host.Step();

        Assert.Equal("abc-123", GameLocalStorage.INSTANCE.GetValue("DeviceId"));
    }

    [Fact]
    public void Values_survive_an_engine_restart_on_the_same_folders()
    {
        GameLocalStorage.INSTANCE.SetValue("BundleVersion", "16909060");
        _host.Dispose();
        // The same root gives the same data folder, so the value can only come from disk; the
        // IsActive check shows that no instance was carried over.
        _host = new HeadlessHost(root: _folder.Path);

        Assert.False(GameLocalStorage.IsActive());
        Assert.Equal("16909060", GameLocalStorage.INSTANCE.GetValue("BundleVersion"));
        Assert.Single(Rows());
    }

    [Fact]
    public void Per_user_keys_live_under_user_zero_with_the_user_prefix()
    {
        var store = GameLocalStorage.INSTANCE;
        store.SetValue(7, "Language", "2");

        Assert.Equal("2", store.GetValue(7, "Language"));
        Assert.Equal("", store.GetValue(8, "Language"));
        // The user goes into the key and not the userId column: user 7 with "Language" becomes
        // "7_Language" under user 0. User 8 looks for another key and gets the default.
        Assert.Equal([(0L, "7_Language", "2")], Rows());
    }

    [Theory]
    [InlineData("player's name", "it's 'quoted'")]
    [InlineData("k'; DROP TABLE common; --", "x' OR '1'='1")]
    [InlineData("\"double\"", "line\nbreak and ünïcödé 字")]
    public void Keys_and_values_are_stored_verbatim(string key, string value)
    {
        var store = GameLocalStorage.INSTANCE;
        // This row shows that the table and its other content outlive a key or value that looks
        // like SQL.
        store.SetValue("other", "kept");
        store.SetValue(key, value);

        Assert.Equal(value, store.GetValue(key));
        Assert.Equal("kept", store.GetValue("other"));
        Assert.Contains((0L, key, value), Rows());
    }

    [Fact]
    public void Empty_stored_value_reads_back_as_the_default()
    {
        var store = GameLocalStorage.INSTANCE;
        store.SetValue("Language", "");
        // A stored empty string counts as no value, so callers cannot tell it from a missing key.
        Assert.Equal("3", store.GetValue("Language", "3"));
    }

    [Fact]
    public void Unopenable_database_logs_once_and_every_write_reports_the_failed_query()
    {
        // A folder where the database file should be: SQLite cannot open it.
        Directory.CreateDirectory(Path.Combine(Application.persistentDataPath, "gamedata.db"));
        using var log = new LogCapture();

        var store = GameLocalStorage.INSTANCE;
        // Counted between opening and writing, to keep the single opening error apart from those
        // the write adds.
        var openErrors = log.Errors.Count();
        store.SetValue("DeviceId", "x");

        Assert.Equal(1, openErrors);
        Assert.Equal("[Default][Try query tableName[common] userId[0] key[DeviceId] failed]", log.Errors.Last());
        // Reading falls back to the caller's default when there is no database to ask.
        Assert.Equal("d", store.GetValue("DeviceId", "d"));
    }
}
