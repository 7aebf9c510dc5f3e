using System.Runtime.InteropServices;
using GameClient.Tests.support;
using TestSupport;

namespace GameClient.Tests;

/// <summary>A first SIGINT or SIGTERM ends the run through the quit path: the frame loop finishes and the client exits cleanly.</summary>
public sealed class QuitSignalTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Theory]
    [InlineData(PosixSignal.SIGINT)]
    [InlineData(PosixSignal.SIGTERM)]
    public void A_signal_quits_in_order_and_the_run_reports_its_frames(PosixSignal signal)
    {
        using var client = ClientProcess.Start(new Dictionary<string, string?> { ["HOME"] = _temp.Path }, "--headless", "--frames", "2000000000");
        client.WaitForOutput("Started in scene");

        client.Signal(signal);

        Assert.Equal(0, client.WaitForExit());
        Assert.Contains($"{signal}: quitting", client.Error);
        Assert.Contains("frames headless in scene", client.Output);
    }
}
