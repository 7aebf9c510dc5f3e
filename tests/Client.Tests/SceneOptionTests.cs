using GameClient.Tests.support;
using TestSupport;

namespace GameClient.Tests;

public sealed class SceneOptionTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Theory]
    [InlineData("AnimationSamples")]
    [InlineData("LoopList")]
    [InlineData("RichText")]
    [InlineData("UIDemo")]
    public void The_client_starts_in_the_named_scene_and_runs_its_samples(string scene)
    {
        var (exitCode, client) = ClientProcess.Run(new Dictionary<string, string?> { ["HOME"] = _temp.Path }, "--headless", "--frames", "90", "--scene", scene);

        Assert.Equal(0, exitCode);
        Assert.Contains($"Started in scene '{scene}'.", client.Output);
        Assert.Contains($"Ran 90 frames headless in scene '{scene}'.", client.Output);
        Assert.DoesNotContain("[error]", client.Output + client.Error);
    }

    [Theory]
    [InlineData("Nowhere")]
    [InlineData("")]
    public void A_scene_outside_the_build_or_no_name_ends_with_exit_code_2(string scene)
    {
        var (exitCode, client) = ClientProcess.Run(new Dictionary<string, string?> { ["HOME"] = _temp.Path }, "--headless", "--scene", scene);

        Assert.Equal(2, exitCode);
        Assert.DoesNotContain("Ran ", client.Output);
        Assert.Contains(scene.Length == 0 ? "Unknown or incomplete argument '--scene'" : "'Nowhere'", client.Error);
    }
}
