/*
 * Checks KeyValueSettings as a typed store in memory and as a file under the persistent data path.
 * The restart tests share one pattern: a TempFolder outlives two HeadlessHosts, the first of which
 * writes while the second reads what reached the disk. The damage tests instead write the file by
 * hand before a host starts, then attach a log handler and make a first read. That order matters,
 * because the expected messages are raised by the first access and not by the start of the host.
 * Other tests cover the file's mode, links at its temporary name and saving on host events.
 */
using GameEngine.Tests.support;
using TestSupport;

namespace GameEngine.Tests.platform.settings;

[Collection(EngineCollection.Name)]
public sealed class KeyValueSettingsTests
{
    /// <summary>
    /// Derives the path from the same options a host on this root uses, so a test can plant or
    /// inspect the file without a running engine.
    /// </summary>
    private static string SettingsPath(string root) =>
        Path.Combine(ApplicationOptions.UnderRoot(root).PersistentDataPath, KeyValueSettings.FileName);

    [Fact]
    public void Typed_values_round_trip_and_a_key_read_as_another_type_answers_the_default()
    {
        using var host = new HeadlessHost();
        KeyValueSettings.SetInt("count", -7);
        KeyValueSettings.SetFloat("volume", 0.1f);
        KeyValueSettings.SetFloat("odd", float.NaN);
        KeyValueSettings.SetString("name", "玩家 \"one\"\n");

        Assert.Equal(-7, KeyValueSettings.GetInt("count"));
        Assert.Equal(0.1f, KeyValueSettings.GetFloat("volume"));
        Assert.Equal("玩家 \"one\"\n", KeyValueSettings.GetString("name"));
        // The key exists but holds a string, so the caller's default of 5 comes back; nothing is
        // converted and nothing is thrown.
        Assert.Equal(5, KeyValueSettings.GetInt("name", 5));
        Assert.Equal("none", KeyValueSettings.GetString("count", "none"));
        Assert.Equal(3, KeyValueSettings.GetInt("missing", 3));

        KeyValueSettings.DeleteKey("count");
        Assert.False(KeyValueSettings.HasKey("count"));
        Assert.True(KeyValueSettings.HasKey("volume"));
        KeyValueSettings.DeleteAll();
        Assert.False(KeyValueSettings.HasKey("volume"));
    }

    [Fact]
    public void Saved_settings_survive_an_engine_restart_on_the_same_root()
    {
        // Declared outside both hosts so that the folder is still there for the second one and is
        // removed last.
        using var root = new TempFolder();
        using (new HeadlessHost(root: root.Path))
        {
            KeyValueSettings.SetInt("count", 42);
            KeyValueSettings.SetFloat("volume", 0.1f);
            // JSON has no number literal for infinity, so this value shows that the file's format
            // can carry it; 0.1f above must likewise come back exactly equal after its trip
            // through text.
            KeyValueSettings.SetFloat("odd", float.NegativeInfinity);
            KeyValueSettings.SetString("name", "玩家");
            KeyValueSettings.Save();
            // Set after Save, with no step and no host event to follow, so disposing the host must
            // not write it.
            KeyValueSettings.SetString("unsaved", "lost with the process");
        }

        using var restarted = new HeadlessHost(root: root.Path);
        Assert.Equal(42, KeyValueSettings.GetInt("count"));
        Assert.Equal(0.1f, KeyValueSettings.GetFloat("volume"));
        Assert.Equal(float.NegativeInfinity, KeyValueSettings.GetFloat("odd"));
        Assert.Equal("玩家", KeyValueSettings.GetString("name"));
        Assert.False(KeyValueSettings.HasKey("unsaved"));
        // A finished save leaves nothing at the temporary name, which later writes need to use
        // again.
        Assert.False(File.Exists(SettingsPath(root.Path) + ".tmp"));
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    [Fact]
    public void Settings_are_the_owner_s_alone_and_their_write_never_goes_through_a_planted_link()
    {
        using var root = new TempFolder();
        using var outside = new TempFolder();
        var precious = Path.Combine(outside.Path, "precious");
        File.WriteAllText(precious, "precious");
        using (new HeadlessHost(root: root.Path))
        {
            KeyValueSettings.SetString("account", "first");
            KeyValueSettings.Save();
            // Read and write for the owner alone is mode 600.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SettingsPath(root.Path)));
        }
        // An earlier version's file, readable by all, and a link planted where the next write begins.
        File.SetUnixFileMode(SettingsPath(root.Path), (UnixFileMode)Convert.ToInt32("644", 8));
        // A write that simply opened the temporary name would follow this link and overwrite the
        // file outside the root.
        File.CreateSymbolicLink(SettingsPath(root.Path) + ".tmp", precious);

        using var restarted = new HeadlessHost(root: root.Path);
        Assert.Equal("first", KeyValueSettings.GetString("account"));
        // No Save has run since the restart, so the mode went from 644 back to 600 through
        // starting and reading alone.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SettingsPath(root.Path)));
        KeyValueSettings.SetString("account", "second");
        KeyValueSettings.Save();

        // The second save succeeded although its temporary name was taken by the link, and the
        // link's target kept its text.
        Assert.Equal("precious", File.ReadAllText(precious));
        Assert.False(File.Exists(SettingsPath(root.Path) + ".tmp"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SettingsPath(root.Path)));
    }

    /// <summary>
    /// Runs only where files can be marked immutable; elsewhere the attribute skips it with a
    /// reason.
    /// </summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    [ImmutableFileFact]
    public void A_settings_file_whose_mode_cannot_be_changed_is_read_as_it_is_with_a_warning()
    {
        using var root = new TempFolder();
        var path = SettingsPath(root.Path);
        using (new HeadlessHost(root: root.Path))
        {
            KeyValueSettings.SetString("account", "first");
            KeyValueSettings.Save();
        }
        // As another user's file would be, or one on a read-only file system: readable, its mode out of reach.
        File.SetUnixFileMode(path, (UnixFileMode)Convert.ToInt32("644", 8));
        // Using declarations are disposed in reverse order, so the mark is cleared before the
        // TempFolder is removed; an immutable file could not be deleted. The file must also be
        // saved and set to 644 before this line, since neither works afterwards.
        using var unchangeable = new ImmutableFile(path);
        var warnings = new List<string>();

        using var restarted = new HeadlessHost(root: root.Path);
        EngineLog.MessageReceived += (message, _, type) =>
        {
            if (type == LogType.Warning)
                warnings.Add(message);
        };

        Assert.Equal("first", KeyValueSettings.GetString("account"));
        Assert.Equal((UnixFileMode)Convert.ToInt32("644", 8), File.GetUnixFileMode(path));
        // Failing to change the mode is no sign of damage, so the readable file must not be set
        // aside.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(path)!, "*.corrupt*"));
        Assert.Contains(warnings, w => w.StartsWith($"Cannot make '{path}' private to its owner", StringComparison.Ordinal));
    }

    /// <summary>
    /// Focus with false is the counter-case: losing focus alone does not save, so the last line
    /// expects the key after Quit and Pause but not after Focus.
    /// </summary>
    [Theory]
    [InlineData(HostEventKind.Quit, true)]
    [InlineData(HostEventKind.Pause, true)]
    [InlineData(HostEventKind.Focus, false)]
    public void Changed_settings_are_saved_when_the_application_pauses_or_quits(HostEventKind kind, bool value)
    {
        using var root = new TempFolder();
        using (var host = new HeadlessHost(root: root.Path))
        {
            KeyValueSettings.SetString("account", "current");
            Engine.PostHostEvent(kind, value);
            // The event is only posted above; the step gives the engine a frame in which to act on
            // it. Save is not called, so whatever the second host finds was written because of the
            // event.
            host.Step();
        }

        using var restarted = new HeadlessHost(root: root.Path);
        Assert.Equal(kind != HostEventKind.Focus, KeyValueSettings.HasKey("account"));
    }

    /// <summary>
    /// The contents fail at different depths: text that is not JSON, a root that is not an object,
    /// a value that does not fit its type, a format number other than 1, and a format given as a
    /// string.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"format\": 1, \"values\": {\"a\": {\"int\": \"seven\"}}}")]
    [InlineData("{\"format\": 9, \"values\": {}}")]
    [InlineData("{\"format\": \"1\", \"values\": {}}")]
    public void A_corrupt_file_is_set_aside_and_the_settings_start_empty(string content)
    {
        using var root = new TempFolder();
        var path = SettingsPath(root.Path);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
        // With this name taken, the damaged file has to move to ".corrupt1", and the older copy
        // must keep its text.
        File.WriteAllText(path + ".corrupt", "an earlier casualty");
        using var host = new HeadlessHost(root: root.Path);
        var errors = new List<string>();
        EngineLog.MessageReceived += (message, _, type) =>
        {
            if (type == LogType.Error)
                errors.Add(message);
        };

        Assert.False(KeyValueSettings.HasKey("a"));
        // HasKey above triggered the load; one damaged file gives one error, not one for each
        // fault or each access.
        Assert.Single(errors);
        Assert.Equal(content, File.ReadAllText(path + ".corrupt1"));
        Assert.Equal("an earlier casualty", File.ReadAllText(path + ".corrupt"));

        KeyValueSettings.SetInt("a", 1);
        KeyValueSettings.Save();
        // After the damaged file is moved away its path is free again, and a save writes a
        // readable file there.
        Assert.Contains("\"int\": 1", File.ReadAllText(path));
    }

    /// <summary>
    /// Each inline text holds the word SECRET as part of a key or a value, and fails in its own
    /// way: a wrong value type, broken syntax, and a byte that is not UTF-8.
    /// </summary>
    [Theory]
    [InlineData("fixture")]
    [InlineData("{\"format\": 1, \"values\": {\"SECRET-KEY\": {\"int\": \"x\"}}}")]
    [InlineData("{\"format\": 1, \"values\": {\"token\": {\"string\": \"SECRET\" oops}}}")]
    [InlineData("{\"format\": 1, \"values\": {\"token\": {\"string\": \"SECRET\xff\"}}}")]
    public void The_error_log_of_an_unreadable_file_names_the_fault_and_its_place_but_never_the_content(string content)
    {
        using var root = new TempFolder();
        var path = SettingsPath(root.Path);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Latin1 turns each of these characters into one byte, so \xff becomes a lone 0xFF, which
        // is invalid UTF-8. Encoding the text as UTF-8 would give two valid bytes and lose the
        // case.
        var bytes = content == "fixture"
            ? DamagedInput.Read("settings-unreadable-with-secret.json")
            : System.Text.Encoding.Latin1.GetBytes(content);
        File.WriteAllBytes(path, bytes);
        using var host = new HeadlessHost(root: root.Path);
        var errors = new List<string>();
        EngineLog.MessageReceived += (message, stack, type) =>
        {
            // The stack is joined to the message so that the check for leaked content covers both.
            if (type == LogType.Error)
                errors.Add(message + stack);
        };

        Assert.False(KeyValueSettings.HasKey("token"));

        var error = Assert.Single(errors);
        Assert.DoesNotContain("SECRET", error);
        // The message must still help to find the fault, by line and byte, by the setting's
        // number, or by naming the encoding.
        Assert.Matches(@"line \d+, byte \d+|Setting number \d+|not valid UTF-8", error);
        Assert.Equal(bytes, File.ReadAllBytes(path + ".corrupt"));
    }

    [Fact]
    public void A_file_with_invalid_text_bytes_is_set_aside_too()
    {
        using var root = new TempFolder();
        var path = SettingsPath(root.Path);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The JSON around them is well formed; only 0xFF and 0xFE, which never occur in UTF-8,
        // make the file unreadable. Lenient decoding would replace them and accept a changed
        // value.
        byte[] content = [.. "{\"format\": 1, \"values\": {\"a\": {\"string\": \""u8, 0xFF, 0xFE, .. "\"}}}"u8];
        File.WriteAllBytes(path, content);
        using var host = new HeadlessHost(root: root.Path);

        Assert.False(KeyValueSettings.HasKey("a"));
        // Compared as bytes, because reading the copy as text would hide a change to the invalid
        // part.
        Assert.Equal(content, File.ReadAllBytes(path + ".corrupt"));
        KeyValueSettings.SetString("a", "ok");
        Assert.Equal("ok", KeyValueSettings.GetString("a"));
    }
}
