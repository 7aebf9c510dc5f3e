using GameClient.Tests.support;
using TestSupport;

namespace GameClient.Tests;

/// <summary>The client starts in the scene named by --scene; a name outside the build's list is a usage error.</summary>
public sealed class SceneOptionTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Theory]
    [InlineData("RichText", 0, "Ran 3 frames headless in scene 'RichText'.")]
    [InlineData("Nowhere", 2, "The scene 'Nowhere' is not in the build's scene list")]
    public void A_named_scene_is_started_or_refused(string scene, int exitCode, string message)
    {
        var (code, client) = ClientProcess.Run(new Dictionary<string, string?> { ["HOME"] = _temp.Path }, "--headless", "--frames", "3", "--scene", scene);

        Assert.Equal(exitCode, code);
        Assert.Contains(message, client.Output + client.Error);
        Assert.DoesNotContain("   at ", client.Error);
        Assert.DoesNotContain("[error]", client.Output + client.Error);
    }
}
