/*
 * Checks the Unix permission bits of what a session leaves on disk. The first test sets off the
 * settings, secret, database, download and image code once each, with a loopback server as the
 * web, then lists the data and cache folders and demands owner-only modes. The second starts from
 * a database whose mode is too wide and expects opening it to narrow the mode. The class is marked
 * unsupported on Windows because .NET has no Unix file modes there.
 */
using System.Runtime.Versioning;
using Framework.Tests.resources;
using Framework.Tests.support;
using GameEngine.UI;
using Microsoft.Data.Sqlite;
using TestSupport;

namespace Framework.Tests.core.storage;

[Collection(EngineCollection.Name)]
[UnsupportedOSPlatform("windows")]
public sealed class PlayerDataModesTests : ResourceTestBase
{
    private const UnixFileMode OwnerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    /// <summary>
    /// A folder needs the execute bit as well, or its owner could not enter it: 700 in octal,
    /// against 600 for files.
    /// </summary>
    private const UnixFileMode OwnerFolder = OwnerFile | UnixFileMode.UserExecute;
    /// <summary>
    /// C# has no octal literals, hence the conversion; 644 lets the group and others read.
    /// </summary>
    private static readonly UnixFileMode Open = (UnixFileMode)Convert.ToInt32("644", 8);

    private readonly LoopbackHttpServer _server = new();

    public override void Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }

    private static string Database => Path.Combine(Application.persistentDataPath, SqliteStorage.DatabaseFileName);

    /// <summary>
    /// By default the enumeration skips hidden files, which on Unix includes names starting with a
    /// dot, so one with a wide mode would go unnoticed.
    /// </summary>
    private static IEnumerable<string> FilesOf(string folder) =>
        Directory.EnumerateFiles(folder, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 });

    [Fact]
    public void Every_file_a_session_writes_in_the_data_and_cache_folders_is_the_player_s_alone()
    {
        // A pack built by the test's own tools is served, not left where the client writes.
        var hash = Package.BuildPersistent("extra", ("Assets/Game/extra/a.txt", "a"));
        var pack = File.ReadAllBytes(Path.Combine(Application.persistentDataPath, "extra"));
        // The same path is expected again below, and with this file gone only the download can put
        // it there.
        File.Delete(Path.Combine(Application.persistentDataPath, "extra"));
        _server.Answer("/packs/extra", 200, pack);
        var picture = new Texture2D(2, 2);
        picture.Apply();
        _server.Answer("/pic.png", 200, picture.EncodeToPNG(), "image/png");

        GameLocalStorage.INSTANCE.SetValue("Global_Agreement_3", "1");
        KeyValueSettings.SetString("account", "13800000000");
        KeyValueSettings.Save();
        SecretStore.Put("account", "sign");
        // The download is asynchronous and runs on the engine, so the host has to be pumped until
        // it finishes.
        Assert.True(Host.PumpUntilDone(Host.OnEngine(() => Loader.DownloadAssetBundleAsync("", "extra", hash, [_server.Url("/packs/extra")], false))).Success);
        PackCache.Default.Add("extra", PackHash.Parse(hash), pack);
        var holder = new SceneObject("web image");
        var image = holder.AddComponent<Image>();
        var loader = holder.AddComponent<UIImageLoader>();
        Host.Step();
        loader.LoadImage(_server.Url("/pic.png"));
        // The sprite arrives in a later frame; waiting for it means the loader is through with the
        // picture before the folders are listed.
        Assert.True(Host.PumpUntil(() => image.sprite is not null));
        var shared = false;
        // The callback passes on the outcome, so a failed download leaves the flag false and fails
        // the wait below.
        GameWebRequest.DownloadImage("share.png", _server.Url("/pic.png"), (_, ok) => shared = ok);
        Assert.True(Host.PumpUntil(() => shared));

        var files = FilesOf(Application.persistentDataPath).Concat(FilesOf(Application.temporaryCachePath)).ToList();
        string[] written =
        [
            Database,
            Path.Combine(Application.persistentDataPath, KeyValueSettings.FileName),
            Path.Combine(Application.persistentDataPath, EncryptedFileSecretStore.FileName),
            Path.Combine(Application.persistentDataPath, "extra"),
            PackCache.Default.GetVersionPath("extra", PackHash.Parse(hash)),
            UIImageLoader.CacheFileOf(_server.Url("/pic.png")),
            GameWebRequest.TemporaryCacheFile("share.png", "name"),
        ];
        // The mode check below runs only over files that exist, so a writer that wrote nothing
        // would slip through without this. Full paths make both sides comparable.
        Assert.All(written, file => Assert.Contains(Path.GetFullPath(file), files));
        // Covers files outside the expected list too. The path is paired with the mode so that a
        // failure names the file.
        Assert.All(files, file => Assert.Equal((file, OwnerFile), (file, File.GetUnixFileMode(file))));
        Assert.Equal(OwnerFolder, File.GetUnixFileMode(Application.persistentDataPath));
        Assert.Equal(OwnerFolder, File.GetUnixFileMode(Application.temporaryCachePath));
    }

    [Fact]
    public void An_open_database_an_earlier_version_left_is_tightened_when_opened_and_its_journal_follows()
    {
        GameLocalStorage.INSTANCE.SetValue("k", "v");
        var store = GameLocalStorage.INSTANCE.GetStorage<SqliteStorage>()!;
        // Closed first, so that the wide mode is set on a file at rest, as one left by an earlier
        // session would be.
        store.TryCloseSQlite();
        File.SetUnixFileMode(Database, Open);

        store.TryOpenSQlite();

        Assert.Equal("v", GameLocalStorage.INSTANCE.GetValue("k", ""));
        Assert.Equal(OwnerFile, File.GetUnixFileMode(Database));
        // A journal exists only while a write is under way: hold one open and look at it.
        using var writer = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Database, Pooling = false }.ToString());
        writer.Open();
        using var transaction = writer.BeginTransaction();
        using var insert = writer.CreateCommand();
        insert.CommandText = "INSERT INTO common (userId, \"key\", value) VALUES (0, 'other', 'x')";
        // The uncommitted insert makes SQLite create its rollback journal, which takes its
        // permissions from the database file. With the database at 600 the journal must show 600
        // too.
        insert.ExecuteNonQuery();
        Assert.Equal(OwnerFile, File.GetUnixFileMode(Database + "-journal"));
        // Only now, since ending the transaction removes the journal; the extra row goes with it.
        transaction.Rollback();
    }
}
