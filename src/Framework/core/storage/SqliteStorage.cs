/*
 * Reads and writes text values by table, user id and key, and keeps serving defaults or failure
 * codes when no database is open. The constructor opens the file. After that, each lookup or write
 * takes the SQL for its table from a StatementSet and passes it with named arguments to the
 * SQliteHelper, which prepares, runs and logs. The shared state is that helper: TryCloseSQlite
 * drops it, and TryOpenSQlite can then build a new one. The pass-through methods send the caller's
 * SQL to the same helper, while the memory values stay in a dictionary that never reaches the
 * file.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

/// <summary>
/// The store's SQLite backend: "gamedata.db" in the persistent data folder, key-value rows per user in table
/// "common", plus pass-through statements for the updatable code. Every value the store itself puts in
/// a statement is a bound parameter and every table name a quoted identifier.
/// </summary>
public sealed class SqliteStorage : IGameLocalStorage
{
    public const string UserTableDefName = "common";
    /// <summary>
    /// Calls that name no user use this id, so they share their rows with calls that pass user id 0
    /// explicitly.
    /// </summary>
    public const int UserTableDefId = 0;
    /// <summary>
    /// SetValue and DeleteValue create any missing table with these columns, and StatementSet
    /// spells out the same names, so both must change together. SQLite does not enforce the length
    /// in char(32).
    /// </summary>
    public const string UserTableDefCol = "(userId int, key char(32), value text)";

    public const string DatabaseFileName = "gamedata.db";

    /// <summary>The index that makes key lookups of "common" direct; an older file gains it on open.</summary>
    public const string UserTableIndexName = "common_userId_key";

    /// <summary>
    /// userId comes first, so the index serves both the userId-and-key lookups and the queries that
    /// filter on userId alone. It is not unique; SetValue's query before writing is what avoids a
    /// second row for a key.
    /// </summary>
    private const string UserTableIndexColumns = "(userId, \"key\")";

    private readonly string _folder;
    /// <summary>
    /// Not null does not mean connected: after a failed open it holds a helper without a
    /// connection, whose calls return failure codes.
    /// </summary>
    private SQliteHelper? sqliteHelper;
    private readonly Dictionary<string, string?> memoryMap;

    // Statement texts differ only by table, so the common table's are built once.
    private readonly StatementSet _commonStatements;

    public SqliteStorage()
        : this(Application.persistentDataPath)
    {
    }

    public SqliteStorage(string persistentDataFolder)
    {
        ArgumentNullException.ThrowIfNull(persistentDataFolder);
        _folder = persistentDataFolder;
        memoryMap = new Dictionary<string, string?>();
        _commonStatements = new StatementSet(UserTableDefName);
        TryOpenSQlite();
    }

    /// <summary>The helper with the open connection, or null when closed.</summary>
    public SQliteHelper? Helper => sqliteHelper;

    /// <summary>
    /// The helper is assigned before the attempt, so a second call returns at once even if the
    /// first failed; call TryCloseSQlite before trying again.
    /// </summary>
    public void TryOpenSQlite()
    {
        if (sqliteHelper is not null)
            return;
        sqliteHelper = new SQliteHelper();
        var path = _folder + "/" + DatabaseFileName;
        string connection;
        try
        {
            OwnerOnlyFiles.CreateFolder(_folder);
            PrivateDatabaseFile.Prepare(path);
            // Without pooling, closing the connection really releases the file, which must not be
            // held open when a damaged one is moved aside.
            connection = new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Pooling = false,
            }.ToString();
        }
        catch (Exception e)
        {
            QVDebug.LogError(e.Message);
            return;
        }
        // On damage the helper has already closed its connection when this returns, so the move
        // below can go ahead. Other failures are only logged there and leave DamageReason null, so
        // the file stays in place.
        sqliteHelper.TryOpen(connection);
        var damage = sqliteHelper.DamageReason;
        if (damage is not null)
        {
            // A damaged file would fail every write on every start: keep it aside and start a new one.
            var aside = DamagedDatabase.SetAside(path);
            QVDebug.LogError(string.Format(CultureInfo.InvariantCulture, "The local store '{0}' is damaged ({1}); {2}", path, damage,
                aside is null ? "it could not be moved aside, the store stays closed" : "moved to '" + aside + "', starting a new database"));
            if (aside is null)
                return;
            // The path is free again after the move, so this creates an empty file with owner-only
            // access before SQLite can create one itself. The second TryOpen also clears
            // DamageReason.
            PrivateDatabaseFile.Prepare(path);
            sqliteHelper.TryOpen(connection);
        }
        EnsureUserTableIndex(sqliteHelper, UserTableDefName);
    }

    /// <summary>
    /// In a new database "common" does not exist yet, so the call made on opening creates nothing
    /// and the first SetValue adds the index. The helper's known names include indexes, so later
    /// checks are just a dictionary lookup.
    /// </summary>
    private static void EnsureUserTableIndex(SQliteHelper helper, string tableName)
    {
        if (string.Equals(tableName, UserTableDefName, StringComparison.Ordinal) && !helper.TryCheckTable(UserTableIndexName))
            helper.TryCreateIndex(UserTableIndexName, UserTableDefName, UserTableIndexColumns);
    }

    public void TryCloseSQlite()
    {
        sqliteHelper?.TryClose();
        sqliteHelper = null;
    }

    public void Dispose() => TryCloseSQlite();

    public string GetValue(string key, string defaultValue) => GetValue(UserTableDefName, UserTableDefId, key, defaultValue)!;

    public string GetValue(string key) => GetValue(key, "");

    public string? GetValue(object key, object? defValue) => GetValue(UserTableDefName, UserTableDefId, Text(key), defValue is null ? null : Text(defValue));

    public string? GetValue(int userId, string key, string? defValue) => GetValue(UserTableDefName, userId, key, defValue);

    public void SetValue(string key, string value) => SetValue(UserTableDefName, UserTableDefId, key, value);

    /// <summary>
    /// A null value is stored as empty text, which GetValue later answers with the caller's
    /// default.
    /// </summary>
    public void SetValue(object key, object? value) => SetValue(UserTableDefName, UserTableDefId, Text(key), value is null ? "" : Text(value));

    public void SetValue(int userId, string key, string value) => SetValue(UserTableDefName, userId, key, value);

    public string? GetValue(string tableName, int userId, string key, string? defValue)
    {
        var statements = Statements(tableName);
        var helper = sqliteHelper;
        if (helper is null)
            return defValue;
        // A maximum of 1 makes the helper return the bare text instead of a JSON list. A missing
        // table gives -1 and is not created by reading.
        var found = helper.ExecQuery(tableName, statements.Select, KeyArguments(userId, key), "value", 1, out var value);
        // Stored empty text counts as missing: after saving "" a read with default "x" returns
        // "x".
        return found <= 0 || string.IsNullOrEmpty(value) ? defValue : value;
    }

    public void SetValue(string tableName, int userId, string key, string value)
    {
        var statements = Statements(tableName);
        var helper = sqliteHelper;
        // The table must exist before the query below, since the helper answers -1 for an unknown
        // table and the write would be dropped.
        if (helper is not null && helper.TryCreateTable(tableName, UserTableDefCol))
            EnsureUserTableIndex(helper, tableName);
        // The row count picks the statement: 0 inserts, 1 updates. A closed store counts as -1, so
        // it is logged and dropped like a failed query, and the helper cannot be null further
        // down.
        var found = helper?.ExecQuery(tableName, statements.Select, KeyArguments(userId, key), "value", 1, out _) ?? -1;
        if (found == -1)
        {
            QVDebug.LogError(string.Format(CultureInfo.InvariantCulture, "Try query tableName[{0}] userId[{1}] key[{2}] failed", tableName, userId, key));
            return;
        }
        ReadOnlySpan<SqlArgument> arguments =
        [
            new SqlArgument("$userId", userId),
            new SqlArgument("$key", key),
            new SqlArgument("$value", value ?? ""),
        ];
        helper!.ExecNonQuery(tableName, UserTableDefCol, found > 0 ? statements.Update : statements.Insert, arguments);
    }

    public int DeleteValue(string key) => DeleteValue(UserTableDefName, UserTableDefId, key);

    public int DeleteValue(int userId, string key) => DeleteValue(UserTableDefName, userId, key);

    /// <summary>
    /// Returns the number of rows deleted, 0 when none matched, or -2 on failure or when closed. A
    /// missing table is created first, so deleting from it gives 0.
    /// </summary>
    public int DeleteValue(string tableName, int userId, string key) =>
        sqliteHelper?.ExecNonQuery(tableName, UserTableDefCol, Statements(tableName).Delete, KeyArguments(userId, key)) ?? -2;

    public string? GetAllValues(int userId) => GetAllValues(UserTableDefName, userId, 0);

    public string? GetAllValues(int userId, int limit) => GetAllValues(UserTableDefName, userId, limit);

    public string? GetAllValues(string tableName, int userId) => GetAllValues(tableName, userId, 0);

    /// <summary>
    /// The limit decides the form of the result: 1 gives the first value as bare text or null,
    /// anything else a JSON array, and 0 or less means all rows. Values "a" and "b" with limit 5
    /// give ["a","b"]. No order is requested, so callers must not rely on one.
    /// </summary>
    public string? GetAllValues(string tableName, int userId, int limit = 0)
    {
        var statements = Statements(tableName);
        string? value = limit == 1 ? null : "[]";
        var helper = sqliteHelper;
        if (helper is null)
            return value;
        int rows;
        if (limit > 0)
        {
            ReadOnlySpan<SqlArgument> arguments = [new SqlArgument("$userId", userId), new SqlArgument("$limit", limit)];
            rows = helper.ExecQuery(tableName, statements.SelectAllLimited, arguments, "value", limit, out value);
        }
        else
        {
            ReadOnlySpan<SqlArgument> arguments = [new SqlArgument("$userId", userId)];
            rows = helper.ExecQuery(tableName, statements.SelectAll, arguments, "value", 0, out value);
        }
        // On failure the helper sets the value to "", which is not valid JSON, so it is replaced
        // by the result for no rows.
        if (rows < 0)
            return limit == 1 ? null : "[]";
        return value;
    }

    /// <summary>Pass-through: runs the caller's query and returns the collected text of column <paramref name="name"/>.</summary>
    public string? TryExecQuery(string tableName, string sql, string name, int maxCount)
    {
        if (sqliteHelper is null)
            return "";
        // The result code is dropped. With maxCount 0, a failure gives "" while a query without
        // rows gives "[]".
        sqliteHelper.ExecQuery(tableName, sql, name, maxCount, out var value);
        return value;
    }

    /// <summary>Pass-through: runs the caller's statement, or JSON list of statements in one transaction.</summary>
    public int TryExecNonQuery(string tableName, string colDefine, string sql, bool inputJSON = false) =>
        sqliteHelper?.ExecNonQuery(tableName, colDefine, sql, inputJSON) ?? -2;

    /// <summary>Pass-through: runs the caller's update when its query finds a row, else the caller's insert.</summary>
    public int TryAddOrUpdate(string tableName, string colDefine, string query, string name, string addSQL, string updateSQL)
    {
        var helper = sqliteHelper;
        if (helper is null)
            return -2;
        var chosen = addSQL;
        // An unknown table would make the query fail, so it is skipped and the insert is chosen;
        // ExecNonQuery then creates the table from colDefine first.
        if (helper.TryCheckTable(tableName))
        {
            var found = helper.ExecQuery(tableName, query, name, 1, out _);
            // A failed query says nothing about whether the row exists, so neither statement is
            // run.
            if (found == -1)
                return -2;
            chosen = found > 0 ? updateSQL : addSQL;
        }
        return helper.ExecNonQuery(tableName, colDefine, chosen, false);
    }

    public void SetMemoryValue(string key, string? value) => memoryMap[key] = value;

    /// <summary>
    /// Returns null both for an unknown key and for one stored with null.
    /// </summary>
    public string? GetMemoryValue(string key) => memoryMap.GetValueOrDefault(key);

    // The stored text is read back whatever the culture of the machine: numbers are written culture-invariant.
    private static string Text(object value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";

    /// <summary>
    /// Backed by an array because the span is returned and must not point into this method's stack.
    /// The names must match the placeholders in StatementSet.
    /// </summary>
    private static ReadOnlySpan<SqlArgument> KeyArguments(int userId, string key) =>
        new SqlArgument[] { new("$userId", userId), new("$key", key ?? "") };

    /// <summary>
    /// Other tables get their texts built anew on each call, yet still reuse their prepared
    /// commands, because the helper finds those by the text itself.
    /// </summary>
    private StatementSet Statements(string tableName)
    {
        if (!string.Equals(_commonStatements.TableName, tableName, StringComparison.Ordinal))
            return new StatementSet(tableName);
        return _commonStatements;
    }

    /// <summary>The key-value statements of one table; values are bound as parameters.</summary>
    private readonly struct StatementSet
    {
        public StatementSet(string tableName)
        {
            ArgumentNullException.ThrowIfNull(tableName);
            TableName = tableName;
            // SQLite cannot bind a table name as a parameter, so it is joined into the text in
            // quoted form: a"b becomes "a""b".
            var table = SQliteHelper.QuoteIdentifier(tableName);
            Select = "SELECT \"value\" FROM " + table + " WHERE userId = $userId AND \"key\" = $key";
            Update = "UPDATE " + table + " SET \"value\" = $value WHERE userId = $userId AND \"key\" = $key";
            Insert = "INSERT INTO " + table + " (userId, \"key\", \"value\") VALUES ($userId, $key, $value)";
            Delete = "DELETE FROM " + table + " WHERE userId = $userId AND \"key\" = $key";
            SelectAll = "SELECT \"value\" FROM " + table + " WHERE userId = $userId";
            // The limit is a parameter so that one prepared command serves all limits.
            SelectAllLimited = SelectAll + " LIMIT $limit";
        }

        public string TableName { get; }
        public string Select { get; }
        public string Update { get; }
        public string Insert { get; }
        public string Delete { get; }
        public string SelectAll { get; }
        public string SelectAllLimited { get; }
    }
}
