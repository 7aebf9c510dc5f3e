using System.Text.Json;
using Microsoft.Data.Sqlite;

/// <summary>
/// One SQLite connection with one reusable command. Statements run one at a time on the main thread;
/// failures are logged and reported by result code (-1 query, -2 statement), never raised.
/// </summary>
public sealed class SQliteHelper
{
    private SqliteConnection? sqlConnection;
    private SqliteCommand? sqlCommand;
    private readonly Dictionary<string, bool> tableNames = new();
    private readonly List<string> _collected = new();

    public void TryOpen(string connectionString)
    {
        if (TryCheckConnection())
            return;
        try
        {
            sqlConnection = new SqliteConnection(connectionString);
            sqlConnection.Open();
            sqlCommand = sqlConnection.CreateCommand();
            tableNames.Clear();
            tableNames["sqlite_master"] = true;
            if (ExecQuery("sqlite_master", "SELECT name FROM sqlite_master", "name", 0, out var names) >= 0)
            {
                foreach (var name in SqliteJson.ReadTexts(names))
                    tableNames[name] = true;
            }
        }
        catch (Exception e)
        {
            TryClose();
            QVDebug.LogError(e.Message);
        }
    }

    public void TryClose()
    {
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

    /// <summary>Creates the table with the caller's column definition unless it is known to exist.</summary>
    public bool TryCreateTable(string tableName, string? colDefine)
    {
        if (!TryCheckConnection())
            return false;
        if (tableNames.ContainsKey(tableName) || string.IsNullOrEmpty(colDefine))
            return true;
        try
        {
            Prepare("CREATE TABLE " + QuoteIdentifier(tableName) + " " + colDefine, default);
            sqlCommand!.ExecuteNonQuery();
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
    public int ExecQuery(string tableName, string sql, string name, int maxCount, out string? value) =>
        ExecQuery(tableName, sql, default, name, maxCount, out value);

    /// <summary>Runs a query with bound parameters and collects column <paramref name="name"/>.</summary>
    internal int ExecQuery(string tableName, string sql, ReadOnlySpan<SqlArgument> arguments, string name, int maxCount, out string? value)
    {
        value = "";
        if (!TryCheckConnection() || !TryCheckSQL(sql) || !tableNames.ContainsKey(tableName))
            return -1;
        SqliteDataReader? reader = null;
        try
        {
            Prepare(sql, arguments);
            reader = sqlCommand!.ExecuteReader();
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
        return Execute(statements, default);
    }

    /// <summary>Runs one statement with bound parameters, creating the table first when needed.</summary>
    internal int ExecNonQuery(string tableName, string colDefine, string sql, ReadOnlySpan<SqlArgument> arguments)
    {
        if (!TryCheckConnection() || !TryCheckSQL(sql) || !TryCreateTable(tableName, colDefine))
            return -2;
        return Execute([sql], arguments);
    }

    private int Execute(List<string> statements, ReadOnlySpan<SqlArgument> arguments)
    {
        SqliteTransaction? transaction = null;
        try
        {
            if (statements.Count >= 2)
                transaction = sqlConnection!.BeginTransaction();
            sqlCommand!.Transaction = transaction;
            var result = -2;
            foreach (var statement in statements)
            {
                Prepare(statement, arguments);
                result = sqlCommand.ExecuteNonQuery();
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
            if (sqlCommand is not null)
                sqlCommand.Transaction = null;
        }
    }

    /// <summary>A table or column name as an SQLite quoted identifier.</summary>
    public static string QuoteIdentifier(string name) => "\"" + name.Replace("\"", "\"\"") + "\"";

    private void Prepare(string sql, ReadOnlySpan<SqlArgument> arguments)
    {
        var command = sqlCommand!;
        // Microsoft.Data.Sqlite keeps the prepared statement while the text stays the same.
        if (!string.Equals(command.CommandText, sql, StringComparison.Ordinal))
            command.CommandText = sql;
        var parameters = command.Parameters;
        if (parameters.Count != arguments.Length)
            parameters.Clear();
        for (var i = 0; i < arguments.Length; i++)
        {
            if (i < parameters.Count && parameters[i].ParameterName == arguments[i].Name)
                parameters[i].Value = arguments[i].Value;
            else
            {
                if (i < parameters.Count)
                    parameters.RemoveAt(i);
                parameters.Insert(i, new SqliteParameter(arguments[i].Name, arguments[i].Value));
            }
        }
    }
}
