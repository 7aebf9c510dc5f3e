using System.Text.Json;
using Microsoft.Data.Sqlite;

/// <summary>
/// One SQLite connection with one reusable command for the caller's own statements, and one prepared
/// command per statement text of the store's bound statements, kept for the connection's life. Statements
/// run one at a time on the main thread; failures are logged and reported by result code (-1 query,
/// -2 statement), never raised. Disposing closes it as <see cref="TryClose"/> does.
/// </summary>
public sealed class SQliteHelper : IDisposable
{
    private const string SchemaQuery = "SELECT name FROM sqlite_master";

    private SqliteConnection? sqlConnection;
    private SqliteCommand? sqlCommand;
    private readonly Dictionary<string, bool> tableNames = new();
    private readonly Dictionary<string, SqliteCommand> _prepared = new(StringComparer.Ordinal);
    private readonly List<string> _collected = new();

    /// <summary>Why the last open found the file damaged (not a database, or failing its quick check); null otherwise.</summary>
    public string? DamageReason { get; private set; }

    public void TryOpen(string connectionString)
    {
        if (TryCheckConnection())
            return;
        DamageReason = null;
        try
        {
            sqlConnection = new SqliteConnection(connectionString);
            sqlConnection.Open();
            sqlCommand = sqlConnection.CreateCommand();
            DamageReason = QuickCheck(sqlConnection);
            if (DamageReason is not null)
            {
                // The owner sets the file aside and says so once; nothing runs on a damaged file.
                TryClose();
                return;
            }
            RefreshTableNames();
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            TryClose();
            DamageReason = e.Message;
        }
        catch (Exception e)
        {
            TryClose();
            QVDebug.LogError(e.Message);
        }
    }

    /// <summary>
    /// The damage found by SQLite's quick integrity check, or null when the file reads as a database. Other
    /// failures (busy, read-only, locked) are not damage: they are logged and the file is left as it is.
    /// </summary>
    private static string? QuickCheck(SqliteConnection connection)
    {
        try
        {
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA quick_check";
            using var reader = command.ExecuteReader();
            var first = reader.Read() ? reader.GetString(0) : "ok";
            return string.Equals(first, "ok", StringComparison.Ordinal) ? null : first;
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            return e.Message;
        }
        catch (SqliteException e)
        {
            QVDebug.LogError(e.Message);
            return null;
        }
    }

    private static bool IsDamage(SqliteException e) => e.SqliteErrorCode is SqliteNotADatabase or SqliteCorrupt;

    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    /// <summary>Rebuilds the known names from the schema table, so statements the caller wrote leave no stale entry.</summary>
    private void RefreshTableNames()
    {
        tableNames.Clear();
        tableNames["sqlite_master"] = true;
        if (ExecQuery("sqlite_master", SchemaQuery, default, "name", 0, out var names) >= 0)
        {
            foreach (var name in SqliteJson.ReadTexts(names))
                tableNames[name] = true;
        }
    }

    public void TryClose()
    {
        foreach (var command in _prepared.Values)
            command.Dispose();
        _prepared.Clear();
        if (sqlCommand is not null)
        {
            sqlCommand.Cancel();
            sqlCommand.Dispose();
            sqlCommand = null;
        }
        if (sqlConnection is not null)
        {
            sqlConnection.Close();
            sqlConnection.Dispose();
            sqlConnection = null;
        }
    }

    public void Dispose() => TryClose();

    public bool TryCheckConnection() => sqlConnection is not null && sqlCommand is not null;

    public bool TryCheckTable(string tableName) => TryCheckConnection() && tableNames.ContainsKey(tableName);

    public static bool TryCheckSQL(string? sql) => !string.IsNullOrEmpty(sql);

    public static bool TryCheckSQL(IReadOnlyList<string?> list)
    {
        foreach (var sql in list)
        {
            if (!TryCheckSQL(sql))
                return false;
        }
        return true;
    }

    /// <summary>Doubles every single quote; for callers that still build literal text themselves.</summary>
    public static List<string>? EscapeCharacters(IReadOnlyList<string>? list)
    {
        if (list is null || list.Count == 0)
            return null;
        var escaped = new List<string>(list.Count);
        foreach (var text in list)
            escaped.Add(text.Replace("'", "''"));
        return escaped;
    }

    /// <summary>
    /// Creates the table with the caller's column definition unless it is known to exist. A table another connection
    /// made since this one opened (a second client on the same data folder) is taken as it is, not an error.
    /// </summary>
    public bool TryCreateTable(string tableName, string? colDefine)
    {
        if (!TryCheckConnection())
            return false;
        if (tableNames.ContainsKey(tableName) || string.IsNullOrEmpty(colDefine))
            return true;
        try
        {
            RunUnbound("CREATE TABLE IF NOT EXISTS " + QuoteIdentifier(tableName) + " " + colDefine);
            tableNames[tableName] = true;
            return true;
        }
        catch (Exception e)
        {
            QVDebug.LogError(e.Message);
            return false;
        }
    }

    /// <summary>Runs a query the caller wrote (pass-through) and collects column <paramref name="name"/>.</summary>
    public int ExecQuery(string tableName, string sql, string name, int maxCount, out string? value)
    {
        value = "";
        if (!TryCheckConnection() || !TryCheckSQL(sql) || !tableNames.ContainsKey(tableName))
            return -1;
        var command = sqlCommand!;
        if (!string.Equals(command.CommandText, sql, StringComparison.Ordinal))
            command.CommandText = sql;
        command.Parameters.Clear();
        return Query(command, name, maxCount, out value);
    }

    /// <summary>Runs a query with bound parameters on its prepared command and collects column <paramref name="name"/>.</summary>
    internal int ExecQuery(string tableName, string sql, ReadOnlySpan<SqlArgument> arguments, string name, int maxCount, out string? value)
    {
        value = "";
        if (!TryCheckConnection() || !TryCheckSQL(sql) || !tableNames.ContainsKey(tableName))
            return -1;
        SqliteCommand command;
        try
        {
            command = Prepared(sql, arguments);
        }
        catch (Exception e)
        {
            QVDebug.LogError(e.Message);
            return -1;
        }
        return Query(command, name, maxCount, out value);
    }

    private int Query(SqliteCommand command, string name, int maxCount, out string? value)
    {
        SqliteDataReader? reader = null;
        try
        {
            reader = command.ExecuteReader();
            _collected.Clear();
            var column = reader.GetOrdinal(name);
            var rows = 0;
            while (reader.Read())
            {
                _collected.Add(reader.IsDBNull(column) ? "" : reader.GetString(column));
                rows++;
                if (maxCount > 0 && rows >= maxCount)
                    break;
            }
            reader.Dispose();
            value = maxCount != 0 && maxCount <= 1
                ? (_collected.Count > 0 ? _collected[0] : null)
                : SqliteJson.WriteTexts(_collected);
            return rows;
        }
        catch (Exception e)
        {
            reader?.Dispose();
            value = "";
            QVDebug.LogError(e.Message);
            return -1;
        }
    }

    /// <summary>Runs statements the caller wrote (pass-through): sql alone, or a JSON array of statements.</summary>
    public int ExecNonQuery(string tableName, string? colDefine, string sql, bool inputJSON = false)
    {
        if (!TryCheckConnection() || !TryCheckSQL(sql) || !TryCreateTable(tableName, colDefine))
            return -2;
        List<string> statements;
        try
        {
            statements = inputJSON ? SqliteJson.ReadTexts(sql) : [sql];
        }
        catch (JsonException e)
        {
            QVDebug.LogError(e.Message);
            return -2;
        }
        if (!TryCheckSQL(statements))
            return -2;
        var result = Execute(statements);
        // The caller's statements may create, drop or rename tables.
        RefreshTableNames();
        return result;
    }

    /// <summary>Runs one statement with bound parameters on its prepared command, creating the table first when needed.</summary>
    internal int ExecNonQuery(string tableName, string colDefine, string sql, ReadOnlySpan<SqlArgument> arguments)
    {
        if (!TryCheckConnection() || !TryCheckSQL(sql) || !TryCreateTable(tableName, colDefine))
            return -2;
        try
        {
            return Prepared(sql, arguments).ExecuteNonQuery();
        }
        catch (Exception e)
        {
            QVDebug.LogError(e.Message);
            return -2;
        }
    }

    /// <summary>Creates an index of the store's own unless it is known to exist.</summary>
    internal bool TryCreateIndex(string indexName, string tableName, string columns)
    {
        if (!TryCheckConnection() || !tableNames.ContainsKey(tableName))
            return false;
        if (tableNames.ContainsKey(indexName))
            return true;
        try
        {
            RunUnbound("CREATE INDEX IF NOT EXISTS " + QuoteIdentifier(indexName) + " ON " + QuoteIdentifier(tableName) + " " + columns);
            tableNames[indexName] = true;
            return true;
        }
        catch (Exception e)
        {
            QVDebug.LogError(e.Message);
            return false;
        }
    }

    private int Execute(List<string> statements)
    {
        SqliteTransaction? transaction = null;
        var command = sqlCommand!;
        try
        {
            if (statements.Count >= 2)
                transaction = sqlConnection!.BeginTransaction();
            command.Transaction = transaction;
            command.Parameters.Clear();
            var result = -2;
            foreach (var statement in statements)
            {
                if (!string.Equals(command.CommandText, statement, StringComparison.Ordinal))
                    command.CommandText = statement;
                result = command.ExecuteNonQuery();
            }
            transaction?.Commit();
            return result;
        }
        catch (Exception e)
        {
            try
            {
                transaction?.Rollback();
            }
            catch (Exception rollbackError)
            {
                EngineLog.LogException(rollbackError);
            }
            QVDebug.LogError(e.Message);
            return -2;
        }
        finally
        {
            transaction?.Dispose();
            command.Transaction = null;
        }
    }

    /// <summary>A table or column name as an SQLite quoted identifier.</summary>
    public static string QuoteIdentifier(string name) => "\"" + name.Replace("\"", "\"\"") + "\"";

    private void RunUnbound(string sql)
    {
        var command = sqlCommand!;
        command.CommandText = sql;
        command.Parameters.Clear();
        command.ExecuteNonQuery();
    }

    /// <summary>The prepared command of one statement text, its parameters set to the arguments.</summary>
    private SqliteCommand Prepared(string sql, ReadOnlySpan<SqlArgument> arguments)
    {
        if (!_prepared.TryGetValue(sql, out var command))
        {
            command = sqlConnection!.CreateCommand();
            command.CommandText = sql;
            foreach (var argument in arguments)
                command.Parameters.Add(new SqliteParameter(argument.Name, argument.Value));
            command.Prepare();
            _prepared.Add(sql, command);
            return command;
        }
        var parameters = command.Parameters;
        // One statement text always binds the same names in the same order.
        for (var i = 0; i < arguments.Length; i++)
        {
            var parameter = parameters[i].ParameterName == arguments[i].Name ? parameters[i] : parameters[arguments[i].Name];
            parameter.Value = arguments[i].Value;
        }
        return command;
    }
}
