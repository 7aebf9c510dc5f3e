/*
 * Sends crash reports to a loopback server and checks the form fields, the cache of contents
 * already reported and the handling of missing addresses. Sending is asynchronous, so a test
 * either pumps the host until a request count is reached or calls Settle when it must show that
 * nothing more arrives. Start builds each engine on the same root folder, and Restart uses it to
 * show what survives in the local store. The server lives through a restart, so its request counts
 * run on across both engines.
 */
using Framework.Tests.support;
using TestSupport;

namespace Framework.Tests.core.http;

[Collection(EngineCollection.Name)]
public sealed class GameReporterTests : IDisposable
{
    private readonly TempFolder _root = new();
    private readonly LoopbackHttpServer _server = new();
    /// <summary>
    /// Not readonly, because Restart swaps in a new engine.
    /// </summary>
    private HeadlessHost _host;

    public GameReporterTests() => _host = Start();

    public void Dispose()
    {
        _host.Dispose();
        _server.Dispose();
        _root.Dispose();
    }

    /// <summary>An engine on the same folders each time, so the local store survives a restart.</summary>
    private HeadlessHost Start()
    {
        var host = new HeadlessHost(root: _root.Path);
        TypeRegistry.Register<GameBuildSetting>();
        ContentPaths.Root = RepositoryContent.Root;
        return host;
    }

    private void Restart()
    {
        // The old engine is disposed before the new one opens the same folders.
        _host.Dispose();
        _host = Start();
    }

    /// <summary>Sends a marker report after the ones under test and waits for it, so anything sent before has had its turn.</summary>
    private void Settle()
    {
        // The count is taken first, so Settle can be called more than once in a test and still
        // wait for its own marker.
        var before = _server.RequestCount("/marker");
        GameReporter.INSTANCE.ReportHttp(new Dictionary<string, string> { ["m"] = "1" }, _server.Url("/marker"));
        Assert.True(_host.PumpUntil(() => _server.RequestCount("/marker") > before));
        // The condition never holds, so this pumps up to its limit and gives a surplus request the
        // chance to show up before the counts are checked.
        _host.PumpUntil(() => false, 5);
    }

    [Fact]
    public void The_report_form_carries_its_fields_in_order()
    {
        _server.Answer("/report", 200, "ok");

        GameReporter.INSTANCE.ReportHttp("NullReferenceException at Foo()", "device-1", _server.Url("/report"));
        Assert.True(_host.PumpUntil(() => _server.RequestCount("/report") == 1));

        var request = _server.LastRequest("/report")!;
        Assert.Equal("POST", request.Method);
        Assert.Equal(WebForm.ContentType, request.Headers["Content-Type"]);
        // The comparison is ordered, so moving a field breaks it. The md5 is computed from the
        // same text that is sent as the stack.
        Assert.Equal(
        [
            new("device", "device-1"),
            new("stack", "NullReferenceException at Foo()"),
            new("md5", GameSecurity.ComputeStringMd5("NullReferenceException at Foo()")),
            new("version", "1.0.0.0"),
            new("os", Application.platform.ToString()),
            new("info", $"{SystemInfo.deviceModel}_{SystemInfo.operatingSystem}_{SystemInfo.systemMemorySize}MB"),
            new("package", Application.identifier),
        ], request.FormFields());
        // Index 2 is the md5 field. This pins the digest's format, which the comparison above
        // cannot do since it calls the same helper.
        Assert.Matches("^[0-9a-f]{32}$", request.FormFields()[2].Value);
    }

    [Fact]
    public void With_the_report_cache_a_content_is_posted_once_also_across_a_restart()
    {
        GameReporter.HttpReportUrl = _server.Url("/report");
        // The empty address makes the reporter use HttpReportUrl.
        GameReporter.INSTANCE.ReportHttp("crash A", "d", "", checkCache: true);
        GameReporter.INSTANCE.ReportHttp("crash A", "d", "", checkCache: true);
        Settle();
        Assert.Equal(1, _server.RequestCount("/report"));

        Restart();
        GameReporter.HttpReportUrl = _server.Url("/report");
        GameReporter.INSTANCE.ReportHttp("crash A", "d", "", checkCache: true);
        GameReporter.INSTANCE.ReportHttp("crash B", "d", "", checkCache: true);
        Settle();

        // The first engine posted crash A once. After the restart its stored digest blocks it
        // again and only crash B goes out, so 1 + 1 = 2.
        Assert.Equal(2, _server.RequestCount("/report"));
        Assert.Equal("crash B", _server.LastRequest("/report")!.FormFields()[1].Value);
        // The size is stored as text and entries are numbered from 1: crash A took the first
        // place, so crash B's digest sits under ReportCache_2.
        Assert.Equal("2", GameLocalStorage.INSTANCE.GetValue("ReportCacheSize"));
        Assert.Equal(GameSecurity.ComputeStringMd5("crash B"), GameLocalStorage.INSTANCE.GetValue("ReportCache_2"));
    }

    [Fact]
    public void Without_the_report_cache_every_report_is_posted_and_nothing_is_stored()
    {
        GameReporter.INSTANCE.ReportHttp("same", "d", _server.Url("/report"));
        GameReporter.INSTANCE.ReportHttp("same", "d", _server.Url("/report"));

        Assert.True(_host.PumpUntil(() => _server.RequestCount("/report") == 2));
        // A key that was never stored reads as an empty string, so this shows that the cache was
        // left untouched.
        Assert.Equal("", GameLocalStorage.INSTANCE.GetValue("ReportCacheSize"));
    }

    [Fact]
    public void Without_any_address_nothing_is_sent_and_a_given_address_needs_no_configured_one()
    {
        // A report without an address must not enter the cache, or the same content would be held
        // back later, once an address is set, without ever having been sent.
        GameReporter.INSTANCE.ReportHttp("lost", "d", "", checkCache: true);
        GameReporter.INSTANCE.ReportHttp(new Dictionary<string, string> { ["a"] = "b" });
        // A form without fields is dropped even though it has an address, so only the next call
        // reaches the server.
        GameReporter.INSTANCE.ReportHttp(new Dictionary<string, string>(), _server.Url("/fields"));
        GameReporter.INSTANCE.ReportHttp(new Dictionary<string, string> { ["z"] = "1", ["a"] = "2" }, _server.Url("/fields"));
        Settle();

        Assert.Equal("", GameLocalStorage.INSTANCE.GetValue("ReportCacheSize"));
        Assert.Equal(1, _server.RequestCount("/fields"));
        // The fields keep the order in which they were added, z before a, and are not sorted.
        Assert.Equal([new("z", "1"), new("a", "2")], _server.LastRequest("/fields")!.FormFields());
    }
}
