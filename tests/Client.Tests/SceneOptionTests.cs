using System.Text.Json;
using GameClient.Tests.support;
using TestSupport;

namespace GameClient.Tests;

public sealed class SceneOptionTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>Every scene of the build's scene list, as the built client holds it.</summary>
    public static TheoryData<string> BuildScenes()
    {
        var list = Path.Combine(Path.GetDirectoryName(ClientProcess.ClientPath)!, "content", "scenes", "scenes.json");
        using var document = JsonDocument.Parse(File.ReadAllText(list));
        var scenes = new TheoryData<string>();
        foreach (var scene in document.RootElement.GetProperty("scenes").EnumerateArray())
            scenes.Add(scene.GetString()!);
        return scenes;
    }

    [Theory]
    [MemberData(nameof(BuildScenes))]
    public void Each_scene_of_the_build_starts_alone_and_runs_its_samples_without_a_warning_error_or_exception(string scene)
    {
        var (exitCode, client) = ClientProcess.Run(new Dictionary<string, string?> { ["HOME"] = _temp.Path }, "--headless", "--frames", "90", "--scene", scene);

        Assert.Equal(0, exitCode);
        Assert.Contains($"Started in scene '{scene}'.", client.Output);
        Assert.Contains($"Ran 90 frames headless in scene '{scene}'.", client.Output);
        // The engine log echoes each entry on a line of its own, behind its level; plain lines only with --verbose.
        var log = client.Output + client.Error;
        foreach (var level in (string[])["[exception]", "[error]", "[assert]", "[warning]", "[log]"])
            Assert.DoesNotContain(level, log);
    }

    [Theory]
    [InlineData("--headless")]
    [InlineData("--frames")]
    public void A_scene_outside_the_build_ends_with_exit_code_2_and_the_list_of_its_scenes_before_any_window(string mode)
    {
        // No display: a window run that went as far as the window would end with exit code 1 and the display's message.
        string[] args = mode == "--headless" ? ["--headless", "--scene", "Nowhere"] : ["--frames", "1", "--scene", "Nowhere"];
        var (exitCode, client) = ClientProcess.Run(new Dictionary<string, string?> { ["HOME"] = _temp.Path, ["DISPLAY"] = ":77" }, args);

        var scenes = string.Join(", ", BuildScenes().Cast<object[]>().Select(row => (string)row[0]));
        Assert.Equal(2, exitCode);
        Assert.Equal($"There is no scene 'Nowhere' in this build; its scenes are: {scenes}.", client.Error.TrimEnd());
        Assert.Equal("", client.Output);
    }
}
