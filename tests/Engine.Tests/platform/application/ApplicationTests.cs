/*
 * Exercises the Application facade and Screen through headless hosts: opening addresses, folder
 * permissions and lifetime, host events, quitting, memory and screen size. Building a HeadlessHost
 * configures this static state and disposing it takes the configuration away, so each test sets
 * its launcher, listeners and counters after its host exists. The shared collection keeps the
 * tests from running in parallel over that state.
 */
using GameEngine.Tests.support;

namespace GameEngine.Tests.platform.application;

[Collection(EngineCollection.Name)]
public sealed class ApplicationTests
{
    private sealed class QuitWatcher : Behaviour
    {
        /// <summary>
        /// Static, so the test can read it without holding the component; it outlives a host and
        /// must be zeroed before use.
        /// </summary>
        public static int Quits;

        protected override void OnApplicationQuit() => Quits++;
    }

    /// <summary>
    /// Text without a scheme, the empty string and null are refused with a warning instead of an
    /// exception, while a web address with a space in it still opens.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/user_agreement.html", true)]
    [InlineData("http://example.com/a b", true)]
    [InlineData("mailto:support@example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com/", false)]
    [InlineData("--help", false)]
    [InlineData("example.com", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OpenURL_hands_only_web_and_mail_addresses_to_the_launcher(string? url, bool opened)
    {
        using var host = new HeadlessHost();
        var launcher = new RecordingUrlLauncher();
        Application.UrlLauncher = launcher;
        var warnings = 0;
        // Exactly one warning is expected for a refusal and none for an opened address.
        EngineLog.MessageReceived += (_, _, type) => warnings += type == LogType.Warning ? 1 : 0;

        Application.OpenURL(url);

        Assert.Equal(opened ? 1 : 0, launcher.Launched.Count);
        Assert.Equal(opened ? 0 : 1, warnings);
    }

    /// <summary>
    /// Field names are compared after decoding and without regard to case, so %61ttach is dropped
    /// as attach while CC stays. Values keep their encoding, so a%26attach%3D%2Fetc remains one
    /// body value. A name without "=" and the part after "#" go too, and with no field left the "?"
    /// disappears.
    /// </summary>
    [Theory]
    [InlineData("mailto:a@example.com?subject=Hi&attach=/home/u/.ssh/id_rsa&body=Text", "mailto:a@example.com?subject=Hi&body=Text")]
    [InlineData("mailto:a@example.com?ATTACH=/etc/passwd&CC=b@example.com&Bcc=c@example.com", "mailto:a@example.com?CC=b@example.com&Bcc=c@example.com")]
    [InlineData("mailto:a@example.com?%61ttach=/etc/passwd&body=a%26attach%3D%2Fetc", "mailto:a@example.com?body=a%26attach%3D%2Fetc")]
    [InlineData("mailto:a@example.com?attachment=/x&to=d@example.com&in-reply-to=x", "mailto:a@example.com")]
    [InlineData("mailto:a@example.com?subject=S&body#attach=/x", "mailto:a@example.com?subject=S")]
    [InlineData("mailto:a@example.com", "mailto:a@example.com")]
    public void A_mail_address_reaches_the_mail_program_with_only_its_subject_body_and_copies(string url, string launched)
    {
        using var host = new HeadlessHost();
        var launcher = new RecordingUrlLauncher();
        Application.UrlLauncher = launcher;

        Application.OpenURL(url);

        Assert.Equal(launched, Assert.Single(launcher.Launched).AbsoluteUri);
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    [Fact]
    public void The_data_and_cache_folders_are_the_owner_s_alone_and_an_open_one_is_tightened_throughout()
    {
        using var root = new TempFolder();
        var options = ApplicationOptions.UnderRoot(root.Path);
        // With a root supplied by the caller, disposing the host leaves the folders in place,
        // which the steps below rely on.
        using (new HeadlessHost(root: root.Path))
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(options.PersistentDataPath));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(options.TemporaryCachePath));
        }
        // As an earlier version left them: everything readable by all, a read-only file among them.
        var open = (UnixFileMode)Convert.ToInt32("755", 8);
        var nested = Path.Combine(options.PersistentDataPath, "PackCache", "ui");
        Directory.CreateDirectory(nested);
        // A dot file counts as hidden on Unix, so this one proves that the tightening reaches
        // hidden entries.
        File.WriteAllText(Path.Combine(nested, ".download.tmp"), "x");
        File.WriteAllText(Path.Combine(options.TemporaryCachePath, "shot.png"), "x");
        File.WriteAllText(Path.Combine(options.PersistentDataPath, "read-only"), "x");
        // AttributesToSkip is 0 because the default would skip hidden entries and leave the dot
        // file with its original mode.
        foreach (var entry in Directory.EnumerateFileSystemEntries(root.Path, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 }))
            File.SetUnixFileMode(entry, Directory.Exists(entry) ? open : (UnixFileMode)Convert.ToInt32("644", 8));
        // Must follow the loop, which would otherwise overwrite this mode with 644.
        File.SetUnixFileMode(Path.Combine(options.PersistentDataPath, "read-only"), UnixFileMode.UserRead | UnixFileMode.GroupRead);

        using (new HeadlessHost(root: root.Path))
        {
            foreach (var folder in new[] { options.PersistentDataPath, options.TemporaryCachePath, nested })
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(nested, ".download.tmp")));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(options.TemporaryCachePath, "shot.png")));
            // Tightening only takes rights away: 755 becomes 700, 644 becomes 600, and this 440
            // becomes 400 without gaining owner write.
            Assert.Equal(UnixFileMode.UserRead, File.GetUnixFileMode(Path.Combine(options.PersistentDataPath, "read-only")));
        }
    }

    [Fact]
    public void Hosts_get_separate_temporary_folders_that_disposal_deletes()
    {
        string persistent;
        using (var host = new HeadlessHost())
        {
            // Read while the host is alive, because the property throws once the host is gone.
            persistent = Application.persistentDataPath;
            Assert.True(Directory.Exists(persistent));
            Assert.True(Directory.Exists(Application.temporaryCachePath));
            Assert.StartsWith(host.Root, Application.packagePath);
            Assert.Equal(RuntimePlatform.LinuxPlayer, Application.platform);
        }
        Assert.False(Directory.Exists(persistent));
        Assert.False(Application.IsConfigured);
        Assert.Throws<InvalidOperationException>(() => Application.persistentDataPath);
    }

    [Fact]
    public void Host_events_update_focus_and_a_quit_request_is_delivered_as_the_quit_event()
    {
        using var host = new HeadlessHost();
        var focus = new List<bool>();
        var quitting = 0;
        Application.focusChanged += focus.Add;
        // The exception must not escape Step, or the frames needed for the quit below would never
        // run.
        Application.focusChanged += _ => throw new InvalidOperationException("a broken listener");
        Application.quitting += () => quitting++;
        QuitWatcher.Quits = 0;
        new SceneObject("watcher", typeof(QuitWatcher));

        // Posting only queues the event; isFocused and the listeners change when Step processes
        // it.
        Engine.PostHostEvent(HostEventKind.Focus, false);
        host.Step();
        Assert.False(Application.isFocused);
        Assert.Equal([false], focus);

        // Quit records a request and returns; HasQuit stays false until a frame handles it.
        Application.Quit();
        Assert.True(Application.isQuitRequested);
        Assert.False(host.HasQuit);
        host.Step();
        // A second step after the quit shows that neither the component message nor the event is
        // delivered twice.
        host.Step();
        Assert.True(host.HasQuit);
        Assert.Equal(1, QuitWatcher.Quits);
        Assert.Equal(1, quitting);
    }

    [Fact]
    public void Low_memory_reaches_listeners_and_memory_totals_are_plausible()
    {
        using var host = new HeadlessHost();
        var notified = 0;
        Application.lowMemory += () => notified++;
        Application.NotifyLowMemory();
        Assert.Equal(1, notified);

        var totals = Application.GetMemoryTotals();
        // Actual sizes vary by machine, so only their order is checked: managed heap below working
        // set, working set below system memory.
        Assert.True(totals.ManagedHeapBytes > 0);
        Assert.True(totals.WorkingSetBytes > totals.ManagedHeapBytes);
        Assert.True(totals.SystemMemoryBytes > totals.WorkingSetBytes);
        // Integer division drops a partial mebibyte, so 8,589,934,592 bytes would give 8192.
        Assert.Equal((int)(totals.SystemMemoryBytes / (1024 * 1024)), SystemInfo.systemMemorySize);
    }

    [Fact]
    public void Screen_takes_the_hosts_size_and_follows_resizes()
    {
        using (new HeadlessHost())
            Assert.Equal((1280, 720, ScreenOrientation.LandscapeLeft), (Screen.width, Screen.height, Screen.orientation));
        using var host = new HeadlessHost(screenWidth: 720, screenHeight: 1280);
        Assert.Equal(ScreenOrientation.Portrait, Screen.orientation);
        // Orientation follows from the new proportions: 720 by 1280 is portrait, 1920 by 1080
        // landscape, and the safe area grows to the whole screen.
        Screen.SetSize(1920, 1080);
        Assert.Equal(new Rect(0, 0, 1920, 1080), Screen.safeArea);
        Assert.Equal(ScreenOrientation.LandscapeLeft, Screen.orientation);
    }
}
