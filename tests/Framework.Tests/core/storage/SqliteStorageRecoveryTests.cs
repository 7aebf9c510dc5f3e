/*
 * Checks what SqliteStorage does with a file it finds when it opens: damaged, locked by another
 * connection, read-only, or lacking the key index. Damage and WriteHealthy prepare the file first,
 * then a storage is opened on the same folder. The outcome is read from that storage, from the
 * files beside it or over a separate connection. A damaged file must move to a ".corrupt" name and
 * make way for a new database, while a healthy one must stay in place.
 */
using Framework.Tests.support;
using Microsoft.Data.Sqlite;

namespace Framework.Tests.core.storage;

[Collection(EngineCollection.Name)]
public sealed class SqliteStorageRecoveryTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log = new();

    private string Database => _folder.File(SqliteStorage.DatabaseFileName);

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Each name needs a case in Damage, which throws for one it does not know.
    /// </summary>
    public static TheoryData<string> DamageKinds => ["header byte flipped", "short text file", "zeros", "cut in half"];

    [Theory]
    [MemberData(nameof(DamageKinds))]
    public void Damaged_file_is_kept_aside_once_and_a_new_database_keeps_values(string kind)
    {
        var damaged = Damage(kind);

        // The block closes the storage before the files are looked at and the database is opened
        // again.
        using (var storage = new SqliteStorage(_folder.Path))
        {
            storage.SetValue("Global_Agreement_3", "1");
            Assert.Equal("1", storage.GetValue("Global_Agreement_3"));
        }
        _host.Step();

        Assert.Equal(damaged, File.ReadAllBytes(Database + ".corrupt"));
        // The first check wants one error about the damage, the second wants it to be the only
        // error, so neither the recovery nor the later write may log another.
        Assert.Single(_log.Errors, m => m.Contains("damaged", StringComparison.Ordinal));
        Assert.Single(_log.Errors);

        // The second opening meets the new, healthy database: the value is still there and nothing
        // more is set aside.
        using var again = new SqliteStorage(_folder.Path);
        Assert.Equal("1", again.GetValue("Global_Agreement_3"));
        Assert.False(File.Exists(Database + ".corrupt1"));
    }

    [Fact]
    public void Earlier_set_aside_files_are_never_overwritten()
    {
        // With the plain name taken, the damaged file must go to ".corrupt1" and leave this one as
        // it is.
        File.WriteAllText(Database + ".corrupt", "first");
        Damage("short text file");

        using (var storage = new SqliteStorage(_folder.Path))
            storage.SetValue("k", "v");

        Assert.Equal("first", File.ReadAllText(Database + ".corrupt"));
        Assert.Equal("not a database at all", File.ReadAllText(Database + ".corrupt1"));
    }

    [Fact]
    public void Database_another_connection_is_writing_is_not_damaged_and_stays_where_it_is()
    {
        WriteHealthy(Database, rows: 3);
        // Opening adds the missing index, so doing it once before the lock is taken leaves the
        // later opening with nothing but the lock to cope with.
        new SqliteStorage(_folder.Path).Dispose();
        using var holder = Open(Database);
        using (var writing = holder.CreateCommand())
        {
            // BEGIN IMMEDIATE takes the write lock at once and the open transaction holds it.
            // SQLite then reports the file as busy to other writers, which must not be taken for
            // damage.
            writing.CommandText = "BEGIN IMMEDIATE; INSERT INTO common VALUES (0, 'pending', 'x')";
            writing.ExecuteNonQuery();
        }

        new SqliteStorage(_folder.Path).Dispose();
        using (var rollback = holder.CreateCommand())
        {
            rollback.CommandText = "ROLLBACK";
            rollback.ExecuteNonQuery();
        }

        Assert.False(File.Exists(Database + ".corrupt"));
        using var storage = new SqliteStorage(_folder.Path);
        // Row 2 is the last of the three, numbered from 0, so the original content is still in
        // use.
        Assert.Equal("value_2", storage.GetValue("key_2"));
    }

    [Fact]
    public void Read_only_database_is_not_damaged()
    {
        WriteHealthy(Database, rows: 3);
        // WriteHealthy makes no index, so the storage meets a file that lacks one and is marked
        // read-only. Values must still be readable and nothing set aside.
        File.SetAttributes(Database, FileAttributes.ReadOnly);
        try
        {
            using var storage = new SqliteStorage(_folder.Path);
            Assert.Equal("value_1", storage.GetValue("key_1"));
            Assert.False(File.Exists(Database + ".corrupt"));
        }
        finally
        {
            // Reset even when an assertion fails, as a read-only file can get in the way of
            // deleting the folder.
            File.SetAttributes(Database, FileAttributes.Normal);
        }
    }

    [Fact]
    public void An_older_file_gains_the_key_index_and_keeps_its_rows_and_columns()
    {
        WriteHealthy(Database, rows: 5);

        using (var storage = new SqliteStorage(_folder.Path))
            Assert.Equal("value_4", storage.GetValue("key_4"));

        using var connection = Open(Database);
        Assert.Equal("index", Scalar(connection, "SELECT type FROM sqlite_master WHERE name = 'common_userId_key'"));
        // Rebuilds the column list from the live table, in the form "(a int, b text)", to compare
        // it with the definition the storage uses; only letter case may differ.
        Assert.Equal(SqliteStorage.UserTableDefCol, "(" + Scalar(connection, "SELECT group_concat(name || ' ' || type, ', ') FROM pragma_table_info('common')") + ")",
            ignoreCase: true);
        Assert.Equal("5", Scalar(connection, "SELECT count(*) FROM common"));
        // Column 3 of the query plan is its readable detail. Finding the index name there shows
        // that the lookup uses the index, not merely that it exists.
        Assert.Contains("common_userId_key", Scalar(connection,
            "EXPLAIN QUERY PLAN SELECT value FROM common WHERE userId = 0 AND key = 'key_1'", column: 3));
    }

    [Fact]
    public void A_new_common_table_is_created_with_its_index()
    {
        using (var storage = new SqliteStorage(_folder.Path))
            storage.SetValue("k", "v");

        using var connection = Open(Database);
        Assert.Equal("index", Scalar(connection, "SELECT type FROM sqlite_master WHERE name = 'common_userId_key'"));
    }

    [Fact]
    public void Known_tables_follow_the_callers_create_and_drop()
    {
        using var storage = new SqliteStorage(_folder.Path);
        storage.SetValue("k", "v");

        // The call names the table common while the SQL creates extra, so the helper has to learn
        // of the new table from the statement itself. A result of -2 would mean failure.
        Assert.NotEqual(-2, storage.TryExecNonQuery("common", "", "CREATE TABLE extra (a int)"));
        Assert.True(storage.Helper!.TryCheckTable("extra"));
        Assert.Equal("[]", storage.TryExecQuery("extra", "SELECT a FROM extra", "a", 0));

        // Once the drop is noticed, the next SetValue has to create the table again; a helper
        // still counting it as known would write to a missing table.
        storage.TryExecNonQuery("common", "", "DROP TABLE common");
        Assert.False(storage.Helper.TryCheckTable("common"));
        storage.SetValue("k", "again");
        Assert.Equal("again", storage.GetValue("k"));
    }

    /// <summary>
    /// Puts a broken database in place and returns its exact bytes, so that a test can compare them
    /// with the file set aside.
    /// </summary>
    private byte[] Damage(string kind)
    {
        byte[] bytes;
        switch (kind)
        {
            case "header byte flipped":
                WriteHealthy(Database, rows: 200);
                bytes = File.ReadAllBytes(Database);
                // Spoils the signature a SQLite file starts with: "S" is 0x53 and becomes 0x52,
                // "R". The rest stays intact.
                bytes[0] ^= 0x01;
                break;
            case "short text file":
                bytes = "not a database at all"u8.ToArray();
                break;
            case "zeros":
                // Must not be empty, because SQLite accepts a file of zero length as a new
                // database.
                bytes = new byte[8192];
                break;
            case "cut in half":
                // Enough rows to fill many pages. The first half keeps a valid header, but the
                // pages it counts on are gone.
                WriteHealthy(Database, rows: 2000);
                bytes = File.ReadAllBytes(Database);
                bytes = bytes[..(bytes.Length / 2)];
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
        File.WriteAllBytes(Database, bytes);
        return bytes;
    }

    /// <summary>A database as an older client wrote it: the default table, no index.</summary>
    private static void WriteHealthy(string path, int rows)
    {
        using var connection = Open(path);
        // One transaction for all rows; otherwise each insert would commit on its own, which is
        // slow with 2000 of them.
        using var transaction = connection.BeginTransaction();
        // Created after the transaction began, because CreateCommand passes the connection's
        // current transaction to the command.
        using var command = connection.CreateCommand();
        command.CommandText = "CREATE TABLE \"common\" " + SqliteStorage.UserTableDefCol;
        command.ExecuteNonQuery();
        command.CommandText = "INSERT INTO common VALUES (0, $key, $value)";
        var key = command.Parameters.Add("$key", SqliteType.Text);
        var value = command.Parameters.Add("$value", SqliteType.Text);
        // The command and its parameters are reused and only the values change: 3 rows give key_0
        // to key_2.
        for (var i = 0; i < rows; i++)
        {
            key.Value = "key_" + i;
            value.Value = "value_" + i;
            command.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    /// <summary>
    /// A pooled connection could keep the file open after it is disposed and disturb the reading,
    /// overwriting and deleting done here.
    /// </summary>
    private static SqliteConnection Open(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    /// <summary>
    /// Returns one column of the first row as text. No row or a NULL gives "", so a missing index
    /// fails the comparison instead of throwing.
    /// </summary>
    private static string Scalar(SqliteConnection connection, string sql, int column = 0)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        return reader.Read() ? reader.GetValue(column).ToString() ?? "" : "";
    }
}
