/*
 * Checks that SecretStore keeps secrets across engine restarts in an encrypted file with a
 * separate key file, and that its backend can be swapped. The first host on a TempFolder usually
 * puts secrets, the test then inspects or damages the files, and a second host reads them back.
 * CaptureErrors has to be called after that host starts and before the first Get, which is when an
 * unreadable store is reported. No test calls a save, so a Put must reach the disk without one.
 */
using System.Text;
using GameEngine.Tests.support;

namespace GameEngine.Tests.platform.settings;

[Collection(EngineCollection.Name)]
public sealed class SecretStoreTests
{
    /// <summary>
    /// The digits are plain ASCII, so the tests can search files and log messages for them; the
    /// Chinese characters show that text beyond ASCII comes back unchanged.
    /// </summary>
    private const string Secret = "code-739154-秘密";

    private static string Persistent(string root) => ApplicationOptions.UnderRoot(root).PersistentDataPath;

    /// <summary>
    /// The returned list keeps filling while the engine logs, so callers read it only after the
    /// access they want to check.
    /// </summary>
    private static List<string> CaptureErrors()
    {
        var errors = new List<string>();
        EngineLog.MessageReceived += (message, _, type) =>
        {
            if (type is LogType.Error or LogType.Exception)
                errors.Add(message);
        };
        return errors;
    }

    [Fact]
    public void Secrets_survive_a_restart_encrypted_under_an_owner_only_key()
    {
        using var root = new TempFolder();
        using (new HeadlessHost(root: root.Path))
        {
            SecretStore.Put("account-1", Secret);
            SecretStore.Put("account-2", "other");
            SecretStore.Delete("account-2");
            // Deleting a name that was never stored must pass without an exception.
            SecretStore.Delete("never-there");
        }
        var folder = Persistent(root.Path);
        var file = File.ReadAllBytes(Path.Combine(folder, EncryptedFileSecretStore.FileName));
        // Decoding replaces invalid bytes but leaves ASCII readable, so a secret or an account
        // name stored in plain form would be found.
        Assert.DoesNotContain("739154", Encoding.UTF8.GetString(file));
        Assert.DoesNotContain("account-1", Encoding.UTF8.GetString(file));
        // The key file holds the bare key of 32 bytes, which is 256 bits, with no header or text
        // encoding.
        Assert.Equal(32, File.ReadAllBytes(Path.Combine(folder, EncryptedFileSecretStore.KeyFileName)).Length);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder, EncryptedFileSecretStore.KeyFileName)));

        using (new HeadlessHost(root: root.Path))
        {
            Assert.Equal(Secret, SecretStore.Get("account-1"));
            Assert.Null(SecretStore.Get("account-2"));
        }
    }

    /// <summary>
    /// The cases flip one bit in the last byte, keep only the first 10 bytes, and put in readable
    /// JSON with the secret inside. In the last one, an error that quoted the file would show the
    /// digits.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "a flipped byte", bytes => { bytes[^1] ^= 0x40; return bytes; } },
        { "a truncated file", bytes => bytes[..10] },
        { "a foreign file", _ => Encoding.UTF8.GetBytes("{\"account-1\":\"" + Secret + "\"}") },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void An_unreadable_store_is_set_aside_logged_without_its_contents_and_started_empty(string _, Func<byte[], byte[]> damage)
    {
        using var root = new TempFolder();
        var path = Path.Combine(Persistent(root.Path), EncryptedFileSecretStore.FileName);
        using (new HeadlessHost(root: root.Path))
            SecretStore.Put("account-1", Secret);
        File.WriteAllBytes(path, damage(File.ReadAllBytes(path)));

        using var host = new HeadlessHost(root: root.Path);
        var errors = CaptureErrors();
        // An unreadable store answers null like an unknown name, and the caller sees no exception.
        Assert.Null(SecretStore.Get("account-1"));
        host.Step();

        var error = Assert.Single(errors);
        Assert.Contains(".corrupt", error);
        Assert.DoesNotContain("739154", error);
        Assert.True(File.Exists(path + ".corrupt"));
        SecretStore.Put("account-1", "new");
        // A second store object on the same folder has to read the disk, so this proves that the
        // new value was written and can be decrypted, not merely remembered by the running
        // backend.
        Assert.Equal("new", new EncryptedFileSecretStore(Persistent(root.Path)).Get("account-1"));
    }

    [Fact]
    public void A_store_whose_key_was_lost_is_set_aside_rather_than_overwritten()
    {
        using var root = new TempFolder();
        var folder = Persistent(root.Path);
        using (new HeadlessHost(root: root.Path))
            SecretStore.Put("account-1", Secret);
        // The encrypted file stays behind without its key. Starting afresh over it would destroy
        // data that a recovered key could still open, hence the ".corrupt" copy expected below.
        File.Delete(Path.Combine(folder, EncryptedFileSecretStore.KeyFileName));

        using var host = new HeadlessHost(root: root.Path);
        var errors = CaptureErrors();
        Assert.Null(SecretStore.Get("account-1"));
        host.Step();

        Assert.Single(errors);
        Assert.True(File.Exists(Path.Combine(folder, EncryptedFileSecretStore.FileName + ".corrupt")));
    }

    [Fact]
    public void The_in_memory_stand_in_replaces_the_file_store_until_a_reset()
    {
        using var root = new TempFolder();
        using (new HeadlessHost(root: root.Path))
        {
            var memory = new InMemorySecretStore();
            // Assigned while the host runs, so the calls that follow go to this object and leave
            // the folder alone.
            SecretStore.Backend = memory;
            SecretStore.Put("k", "v");
            Assert.Equal("v", memory.Get("k"));
            SecretStore.Delete("k");
            Assert.Empty(memory.Values);
        }
        Assert.False(File.Exists(Path.Combine(Persistent(root.Path), EncryptedFileSecretStore.FileName)));
        // The swap ends with its host: the next one starts with the file store again, so a test
        // cannot leak its backend into another.
        using (new HeadlessHost(root: root.Path))
            Assert.IsType<EncryptedFileSecretStore>(SecretStore.Backend);
    }
}
