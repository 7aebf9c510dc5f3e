/*
 * Makes a connect callback throw inside the SessionManager loop and follows the failure into the
 * log and on to a loopback report server. It then opens a real connection to show that the loop
 * still works and that nothing was logged or reported twice.
 */
using Assets.Transport;
using Framework.Tests.support;
using TestSupport;

namespace Framework.Tests.net.transport;

[Collection(EngineCollection.Name)]
public sealed class SessionManagerLoopFailureTests : IDisposable
{
    private readonly TransportSessionHarness _t = new();
    private readonly LoopbackHttpServer _reports = new();
    private readonly HangingTcpTarget _target = new();

    /// <summary>
    /// Releases in the reverse order of creation, so the session harness goes last.
    /// </summary>
    public void Dispose()
    {
        _target.Dispose();
        _reports.Dispose();
        _t.Dispose();
    }

    [Fact]
    public void A_failure_inside_the_loop_is_logged_and_reported_once_and_the_next_frame_runs()
    {
        // The report carries the app version, read from the repository's build settings.
        TypeRegistry.Register<GameBuildSetting>();
        ContentPaths.Root = RepositoryContent.Root;
        _reports.Answer("/report", 200, "ok");
        GameReporter.HttpReportUrl = _reports.Url("/report");
        GameLocalStorage.INSTANCE.SetValue("DeviceId", "device-42");
        var manager = _t.Manager;
        _t.Host.Step();
        manager.ConnectTimeout = 200;
        // The target leaves the connect hanging, so the callback is called with an error, 2 in
        // this run, and its exception arises inside the loop.
        manager.ConnectAsync(SessionManager.TransportType.Tcp, _target.EndPoint.ToString(), null,
            error => throw new InvalidOperationException("connect callback failed " + error));

        _t.Host.Step();

        var warning = Assert.Single(_t.Log.Messages, m => m.Contains("Session Manager Loop Exception "));
        Assert.Contains("Session Manager Loop Exception connect callback failed 2 ", warning);
        // The report travels over HTTP, so frames are pumped until the server has counted it.
        Assert.True(_t.Pump(() => _reports.RequestCount("/report") == 1));
        var fields = _reports.LastRequest("/report")!.FormFields().ToDictionary(f => f.Key, f => f.Value);
        // The stack field starts with the message in brackets. The test's name further on comes
        // from the throwing lambda's stack frame.
        Assert.StartsWith("[connect callback failed 2] ", fields["stack"]);
        Assert.Contains(nameof(A_failure_inside_the_loop_is_logged_and_reported_once_and_the_next_frame_runs), fields["stack"]);
        Assert.Equal("device-42", fields["device"]);

        var (session, _) = _t.ConnectTcp();
        Assert.True(session.IsConnected);
        // Counted again after more frames have run, so a repeated log entry or report would show
        // here.
        Assert.Single(_t.Log.Messages, m => m.Contains("Session Manager Loop Exception "));
        Assert.Equal(1, _reports.RequestCount("/report"));
    }
}
