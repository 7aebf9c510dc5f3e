/*
 * Times 10,000 writes or reads per invocation against a SQLite file that each iteration creates
 * and deletes. An iteration setup calls Prepare to make the folder, host and connection and, for
 * reads, a filled table. The raw benchmarks then work on that connection through RawSet and
 * RawGet, while the store benchmarks go through GameLocalStorage. One invocation per iteration is
 * essential: a second write pass would find its keys present and update them instead of inserting.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Microsoft.Data.Sqlite;

namespace Framework.Benchmarks;

/// <summary>
/// The store's SetValue and GetValue of 10,000 keys beside the floor: the same statements prepared once
/// on a raw connection to an identical database, with and without the (userId, key) index. Each iteration
/// starts from a fresh file; the store is opened before the measured loop, as the client opens it at start.
/// </summary>
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
[MemoryDiagnoser]
[InvocationCount(1)]
public class LocalStorageBenchmarks
{
    private const int Keys = 10_000;
    private const string Columns = "(userId int, key char(32), value text)";
    private const string CreateIndex = "CREATE INDEX IF NOT EXISTS \"common_userId_key\" ON \"common\" (userId, \"key\")";
    private const string Select = "SELECT \"value\" FROM \"common\" WHERE userId = $userId AND \"key\" = $key";

    /// <summary>
    /// Each string serves as both key and value, and all are distinct, so a pass over a fresh table
    /// never meets a key twice.
    /// </summary>
    private readonly string[] _keys = Enumerable.Range(0, Keys).Select(i => "key_" + i).ToArray();
    private string _folder = "";
    private string _database = "";
    private HeadlessHost? _host;
    private SqliteConnection? _connection;

    [IterationSetup(Targets = [nameof(Raw_SetValue)])]
    public void FreshDatabase() => Prepare(fill: false, index: false);

    [IterationSetup(Targets = [nameof(Raw_SetValue_Indexed)])]
    public void FreshIndexedDatabase() => Prepare(fill: false, index: true);

    [IterationSetup(Targets = [nameof(Store_SetValue)])]
    public void FreshStore()
    {
        // Prepare comes first because it creates the host with the new folder as its root.
        // Touching INSTANCE afterwards keeps the store's opening out of the measured loop.
        Prepare(fill: false, index: false);
        _ = GameLocalStorage.INSTANCE;
    }

    [IterationSetup(Targets = [nameof(Raw_GetValue)])]
    public void FilledDatabase() => Prepare(fill: true, index: false);

    [IterationSetup(Targets = [nameof(Raw_GetValue_Indexed)])]
    public void FilledIndexedDatabase() => Prepare(fill: true, index: true);

    [IterationSetup(Targets = [nameof(Store_GetValue)])]
    public void FilledStore()
    {
        Prepare(fill: true, index: false);
        _ = GameLocalStorage.INSTANCE;
    }

    [IterationCleanup]
    public void Cleanup()
    {
        _connection?.Dispose();
        _connection = null;
        _host?.Dispose();
        _host = null;
        // Closes pooled connections that may still hold the database file, which could otherwise
        // make deleting the folder fail. The raw connection is unpooled and already closed by its
        // Dispose.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Keys), BenchmarkCategory("SetValue")]
    public void Raw_SetValue() => RawSet(index: false);

    [Benchmark(OperationsPerInvoke = Keys), BenchmarkCategory("SetValue")]
    public void Raw_SetValue_Indexed() => RawSet(index: true);

    [Benchmark(OperationsPerInvoke = Keys), BenchmarkCategory("SetValue")]
    public void Store_SetValue()
    {
        var store = GameLocalStorage.INSTANCE;
        foreach (var key in _keys)
            store.SetValue(key, key);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Keys), BenchmarkCategory("GetValue")]
    public int Raw_GetValue() => RawGet();

    [Benchmark(OperationsPerInvoke = Keys), BenchmarkCategory("GetValue")]
    public int Raw_GetValue_Indexed() => RawGet();

    [Benchmark(OperationsPerInvoke = Keys), BenchmarkCategory("GetValue")]
    public int Store_GetValue()
    {
        var store = GameLocalStorage.INSTANCE;
        var total = 0;
        foreach (var key in _keys)
            total += store.GetValue(key).Length;
        return total;
    }

    /// <summary>
    /// Looks each key up, then updates or inserts it, with every write committing on its own
    /// because no transaction is open. Without the index, the lookup for key number i scans the i
    /// rows already there, 49,995,000 row visits over the whole pass; with it, each lookup is a
    /// tree search.
    /// </summary>
    private void RawSet(bool index)
    {
        var connection = _connection!;
        using var create = connection.CreateCommand();
        create.CommandText = "CREATE TABLE IF NOT EXISTS \"common\" " + Columns;
        // The table has to exist before the commands below are prepared, since SQLite resolves
        // table names when it compiles a statement.
        create.ExecuteNonQuery();
        if (index)
        {
            create.CommandText = CreateIndex;
            create.ExecuteNonQuery();
        }
        using var select = Command(connection, Select, "$userId", "$key");
        using var update = Command(connection, "UPDATE \"common\" SET \"value\" = $value WHERE userId = $userId AND \"key\" = $key", "$userId", "$key", "$value");
        using var insert = Command(connection, "INSERT INTO \"common\" (userId, \"key\", \"value\") VALUES ($userId, $key, $value)", "$userId", "$key", "$value");
        foreach (var key in _keys)
        {
            select.Parameters[0].Value = 0;
            select.Parameters[1].Value = key;
            bool found;
            // The reader is closed before the write, and before the next key, because a command
            // cannot run again while its reader is open.
            using (var reader = select.ExecuteReader())
                found = reader.Read();
            // Both commands list their parameters in the same order, so the three assignments
            // below fit either one.
            var write = found ? update : insert;
            write.Parameters[0].Value = 0;
            write.Parameters[1].Value = key;
            write.Parameters[2].Value = key;
            write.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// Sums the value lengths so that the reads have a result to return. With all keys stored, the
    /// sum is 10 × 5 + 90 × 6 + 900 × 7 + 9000 × 8 = 78,890; a missing key would add nothing.
    /// </summary>
    private int RawGet()
    {
        using var select = Command(_connection!, Select, "$userId", "$key");
        var total = 0;
        foreach (var key in _keys)
        {
            select.Parameters[0].Value = 0;
            select.Parameters[1].Value = key;
            using var reader = select.ExecuteReader();
            if (reader.Read())
                total += reader.GetString(0).Length;
        }
        return total;
    }

    /// <summary>
    /// Sets up one iteration in a folder with a unique name, so no iteration sees another's data.
    /// With fill false the database has no table, and RawSet creates it inside the measured call.
    /// </summary>
    private void Prepare(bool fill, bool index)
    {
        _folder = Path.Combine(Path.GetTempPath(), "fwbench-" + Guid.NewGuid().ToString("N"));
        _host = new HeadlessHost(root: _folder);
        EngineLog.WriteToConsole = false;
        // Read only after the host exists, as the host is what receives the new root folder.
        _database = Path.Combine(Application.persistentDataPath, "gamedata.db");
        Directory.CreateDirectory(Application.persistentDataPath);
        _connection = Open();
        if (fill)
        {
            // A single transaction makes the 10,000 inserts commit once rather than one by one,
            // which keeps the setup short.
            using var transaction = _connection.BeginTransaction();
            using var create = _connection.CreateCommand();
            create.CommandText = "CREATE TABLE \"common\" " + Columns;
            create.ExecuteNonQuery();
            // The parameter appears twice in the statement, so one assignment fills both the key
            // and the value column.
            using var insert = Command(_connection, "INSERT INTO \"common\" VALUES (0, $key, $key)", "$key");
            foreach (var key in _keys)
            {
                insert.Parameters[0].Value = key;
                insert.ExecuteNonQuery();
            }
            transaction.Commit();
        }
        // An empty database has no table to index yet, so there RawSet creates the index itself.
        // Here it is built after the rows are in, in one go.
        if (index && fill)
        {
            using var create = _connection.CreateCommand();
            create.CommandText = CreateIndex;
            create.ExecuteNonQuery();
        }
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = _database,
            Pooling = false,
        }.ToString());
        connection.Open();
        return connection;
    }

    /// <summary>
    /// Compiles a statement once for reuse with many values. Parameters get an empty placeholder
    /// and keep the order of the names passed, which callers rely on when they set values by
    /// position. The connection must be open and the tables named in the SQL must exist.
    /// </summary>
    private static SqliteCommand Command(SqliteConnection connection, string sql, params string[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var name in parameters)
            command.Parameters.Add(new SqliteParameter(name, ""));
        command.Prepare();
        return command;
    }
}
