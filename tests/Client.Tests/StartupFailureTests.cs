/*
 * Starts the built client with a broken environment or argument and checks the exit code and the
 * message on standard error. An unusable display or home folder gives code 1, an unwritable
 * screenshot path gives code 2. Several tests leave the display unusable on purpose, so the
 * message that appears shows which check stopped the run.
 */
using GameClient.Tests.support;
using TestSupport;

namespace GameClient.Tests;

/// <summary>Each start-up problem is one clear message and its exit code, before any frame runs; never a crash.</summary>
public sealed class StartupFailureTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// An empty DISPLAY is reported just like an unset one. A null WAYLAND_DISPLAY is removed from
    /// the child's environment, and the last row shows that Wayland alone gets a message of its
    /// own.
    /// </summary>
    public static TheoryData<string, string?, string> Displays => new()
    {
        { "", null, "No display: DISPLAY is unset." },
        { ":77", null, "Cannot open the display ':77' named in DISPLAY." },
        { "", "wayland-0", "Only a Wayland display is set (WAYLAND_DISPLAY)" },
    };

    [Theory]
    [MemberData(nameof(Displays))]
    public void A_display_that_cannot_be_opened_ends_with_its_message_and_exit_code_1(string display, string? wayland, string message)
    {
        var (exitCode, client) = ClientProcess.Run(new Dictionary<string, string?>
        {
            ["HOME"] = _temp.Path,
            ["DISPLAY"] = display,
            ["WAYLAND_DISPLAY"] = wayland,
        }, "--frames", "1");

        Assert.Equal(1, exitCode);
        Assert.Contains(message, client.Error);
        Assert.Contains("./run.sh starts one", client.Error);
    }

    [Fact]
    public void No_home_ends_with_its_message_and_exit_code_1_and_creates_nothing_where_the_client_started()
    {
        // The child starts in the system's temporary folder, so a data path built from a missing
        // home would be relative and make .local there. The state is compared before and after
        // because something else may already have made that folder.
        var before = Directory.Exists(Path.Combine(Path.GetTempPath(), ".local"));

        var (exitCode, client) = ClientProcess.Run(new Dictionary<string, string?> { ["HOME"] = null, ["DISPLAY"] = ":77" }, "--frames", "1");

        Assert.Equal(1, exitCode);
        // The display is unusable too and also ends with code 1, so only this message proves that
        // the home check comes first.
        Assert.Contains("No home folder: HOME is unset", client.Error);
        Assert.Equal(before, Directory.Exists(Path.Combine(Path.GetTempPath(), ".local")));
    }

    [Fact]
    public void An_unusable_home_ends_with_a_message_naming_the_folder_and_exit_code_1()
    {
        // A file where the home folder should be: no folder can be made below it, whoever runs the test.
        var home = Path.Combine(_temp.Path, "home");
        File.WriteAllText(home, "");

        var (exitCode, client) = ClientProcess.Run(new Dictionary<string, string?> { ["HOME"] = home, ["DISPLAY"] = ":77" }, "--frames", "1");

        Assert.Equal(1, exitCode);
        Assert.Contains($"Cannot use the folder '{home}/.local/share/com.quorvane.residentclient'", client.Error);
        // A stack trace line starts with this text, so its absence shows the failure was reported
        // as a message and not as an unhandled exception.
        Assert.DoesNotContain("   at ", client.Error);
    }

    [Fact]
    public void Usable_xdg_folders_are_taken_without_a_home()
    {
        // Neither folder exists yet; the client has to make them, which the last two assertions
        // check.
        var data = Path.Combine(_temp.Path, "data");
        var cache = Path.Combine(_temp.Path, "cache");

        var (exitCode, client) = ClientProcess.Run(new Dictionary<string, string?>
        {
            ["HOME"] = null,
            ["XDG_DATA_HOME"] = data,
            ["XDG_CACHE_HOME"] = cache,
            ["DISPLAY"] = ":77",
        }, "--frames", "1");

        // The folders pass; the run stops at the next check, the display.
        Assert.Equal(1, exitCode);
        Assert.Contains("Cannot open the display", client.Error);
        Assert.True(Directory.Exists(Path.Combine(data, "com.quorvane.residentclient")));
        Assert.True(Directory.Exists(Path.Combine(cache, "com.quorvane.residentclient")));
    }

    [Theory]
    [InlineData("--headless")]
    [InlineData("--frames")]
    public void A_screenshot_path_that_cannot_be_written_ends_with_exit_code_2_before_any_frame(string mode)
    {
        // A plain file stands where the path needs a folder, so the write fails whatever rights
        // the user has.
        var blocker = Path.Combine(_temp.Path, "file");
        File.WriteAllText(blocker, "");
        var path = Path.Combine(blocker, "shot.png");
        // Without --headless the run would open a window, and HOME is the only variable set, so no
        // display is available. Exit code 2 there shows that the path is checked before the
        // display.
        string[] args = mode == "--headless" ? ["--headless", "--screenshot", path] : ["--frames", "1", "--screenshot", path];

        var (exitCode, client) = ClientProcess.Run(new Dictionary<string, string?> { ["HOME"] = _temp.Path }, args);

        Assert.Equal(2, exitCode);
        Assert.Contains($"Cannot write the screenshot to '{path}'", client.Error);
        Assert.DoesNotContain("Started in scene", client.Output);
    }
}
