using GameClient.Tests.support;
using TestSupport;

namespace GameClient.Tests;

public sealed class SceneOptionTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void A_named_scene_starts_instead_of_the_first_and_an_unlisted_one_is_a_usage_error()
    {
        var home = new Dictionary<string, string?> { ["HOME"] = _temp.Path };

        var (started, demo) = ClientProcess.Run(home, "--headless", "--frames", "2", "--scene", "UIDemo");
        var (refused, missing) = ClientProcess.Run(home, "--headless", "--frames", "2", "--scene", "Nowhere");

        Assert.Equal(0, started);
        Assert.Contains("Ran 2 frames headless in scene 'UIDemo'.", demo.Output);
        Assert.Equal(2, refused);
        Assert.Contains("'Nowhere' is not in the build's scene list", missing.Error);
    }
}
