/*
 * Runs web requests against a loopback server that can answer, stall, trickle or cut a body short,
 * and checks the result, the error text and what is left on disk. Most tests set up a path on the
 * server, pass a request through Send, and read the outcome from the request or its download
 * handler. Send steps the headless host, because a request completes while frames run and not
 * inside SendWebRequest. File and pack downloads share one more rule: a failed download must leave
 * the earlier copy in place and no extra files beside it.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using GameEngine.Tests.assets.packs;
using GameEngine.Tests.support;
using TestSupport;

namespace GameEngine.Tests.web;

[Collection(EngineCollection.Name)]
public sealed class WebRequestTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LoopbackHttpServer _server = new();
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        _host.Dispose();
        _server.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// The first assertion shows that sending never completes on the spot, so callers can attach to
    /// the operation before it ends. The operation and the request must then both report that they
    /// are done.
    /// </summary>
    private WebRequest Send(WebRequest request)
    {
        var operation = request.SendWebRequest();
        Assert.False(operation.isDone);
        _host.PumpUntilDone(operation);
        Assert.True(request.isDone);
        return request;
    }

    [Fact]
    public void Success_delivers_status_body_and_headers_on_the_main_thread()
    {
        _server.Answer("/ok", 200, "hello"u8.ToArray(), "text/plain", ("X-Trace", "abc"));
        using var request = Send(WebRequest.Get(_server.Url("/ok")));

        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Equal(200, request.responseCode);
        Assert.Null(request.error);
        Assert.Equal("hello", ((DownloadHandlerBuffer)request.downloadHandler).text);
        // The server sent "X-Trace", so this also shows that header names are looked up without
        // regard to case.
        Assert.Equal("abc", request.GetResponseHeader("x-trace"));
        Assert.Equal(1f, request.downloadProgress);
    }

    [Fact]
    public void Not_found_is_a_protocol_error_that_keeps_the_status_and_body()
    {
        _server.Answer("/gone", 404, "no such page");
        using var request = Send(WebRequest.Get(_server.Url("/gone")));

        Assert.Equal(WebRequestResult.ProtocolError, request.result);
        Assert.Equal(404, request.responseCode);
        Assert.Contains("404", request.error);
        // An error status does not discard the body, so callers can still read what the server
        // said.
        Assert.Equal("no such page", ((DownloadHandlerBuffer)request.downloadHandler).text);
    }

    [Fact]
    public void Refused_connection_is_a_connection_error()
    {
        // Port 0 lets the system pick a free port. Stopping the listener leaves that port with
        // nobody on it, so the connection is refused at once and no time-out is needed.
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        var port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();

        using var request = Send(WebRequest.Get($"http://127.0.0.1:{port}/x"));

        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        // No response arrived, so the code stays 0; this tells the case apart from a protocol
        // error such as 404.
        Assert.Equal(0, request.responseCode);
        Assert.Equal("Cannot connect to destination host", request.error);
    }

    [Fact]
    public void A_stalled_server_times_out_as_a_connection_error()
    {
        _server.Stall("/stall");
        using var request = Send(new WebRequest(_server.Url("/stall")) { timeout = 1 });

        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Equal("Request timeout", request.error);
        // A single request on the server shows that a timed-out attempt is not sent again.
        Assert.Equal(1, _server.RequestCount("/stall"));
    }

    /// <summary>
    /// The two cases cover silence from the start and silence after 10 of 1000 bytes, so the guard
    /// must also watch the time after the last data received.
    /// </summary>
    [Theory]
    [InlineData("stall")]
    [InlineData("trickle")]
    public void The_stall_guard_ends_an_attempt_that_receives_nothing_for_its_time(string behaviour)
    {
        if (behaviour == "stall")
            _server.Stall("/held");
        else
            _server.Trickle("/held", new byte[1000], sentBytes: 10);

        using var request = Send(new WebRequest(_server.Url("/held")) { stallTimeout = TimeSpan.FromMilliseconds(200) });

        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        // 200 milliseconds are reported in seconds, as 0.2.
        Assert.Equal("No data arrived for 0.2 s", request.error);
    }

    /// <summary>
    /// Zeros compress very well, so a small body unpacks to a large one.
    /// </summary>
    private static byte[] GzipOfZeros(int length)
    {
        using var output = new MemoryStream();
        // The gzip stream must be closed before the bytes are taken, since closing writes the last
        // block and the trailer. leaveOpen keeps that from closing the memory stream too.
        using (var gzip = new System.IO.Compression.GZipStream(output, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
            gzip.Write(new byte[length]);
        return output.ToArray();
    }

    [Fact]
    public void A_decompressed_body_past_the_default_memory_limit_is_a_data_processing_error()
    {
        // Unpacks to one byte past the limit while the bytes sent are far fewer. The request can
        // fail only if the limit counts the decompressed size.
        var bomb = GzipOfZeros((int)WebRequest.DefaultMaxMemoryDownloadBytes + 1);
        _server.Answer("/bomb", 200, bomb, "application/octet-stream", ("Content-Encoding", "gzip"));

        using var request = Send(WebRequest.Get(_server.Url("/bomb")));

        Assert.Equal(WebRequestResult.DataProcessingError, request.result);
        Assert.Contains("larger than the limit", request.error);
    }

    /// <summary>
    /// Both bodies hold 50,000 bytes against a limit of 40,000. The compressed one is well under
    /// the limit on the wire, so the file handler must count bytes after unpacking.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_file_download_past_its_limit_keeps_the_old_file(bool compressed)
    {
        var target = Path.Combine(_folder.Path, "data.bin");
        File.WriteAllText(target, "old");
        if (compressed)
            _server.Answer("/big", 200, GzipOfZeros(50_000), "application/octet-stream", ("Content-Encoding", "gzip"));
        else
            _server.Answer("/big", 200, new byte[50_000]);

        using var request = Send(new WebRequest(_server.Url("/big"), "GET", new DownloadHandlerFile(target)) { maxDownloadBytes = 40_000 });

        Assert.Equal(WebRequestResult.DataProcessingError, request.result);
        Assert.Equal("old", File.ReadAllText(target));
        // The target is the sole file in the folder, so no partial download stays behind.
        Assert.Equal([target], Directory.GetFiles(_folder.Path));
    }

    [Fact]
    public void Disposing_a_running_request_aborts_it_and_still_completes_the_operation()
    {
        _server.Stall("/slow");
        var request = WebRequest.Get(_server.Url("/slow"));
        var operation = request.SendWebRequest();
        // Disposed before any frame runs, so Send cannot be used here. The operation must still
        // finish, or a routine waiting on it would hang, and result and error stay readable after
        // the dispose.
        request.Dispose();
        _host.PumpUntilDone(operation);

        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Equal("Request aborted", request.error);
    }

    [Fact]
    public void A_body_cut_short_is_a_connection_error_and_leaves_the_target_file_untouched()
    {
        var target = Path.Combine(_folder.Path, "data.bin");
        File.WriteAllText(target, "old");
        // The server promises 1000 bytes and sends 100. The missing 900 must count as a failure,
        // or a truncated file would replace the old one.
        _server.CutShort("/short", new byte[100], declaredLength: 1000);

        using var request = Send(new WebRequest(_server.Url("/short"), "GET", new DownloadHandlerFile(target)));

        Assert.Equal(WebRequestResult.ConnectionError, request.result);
        Assert.Equal("old", File.ReadAllText(target));
        Assert.Equal([target], Directory.GetFiles(_folder.Path));
    }

    [Fact]
    public void Download_to_file_replaces_the_file_when_complete()
    {
        var target = Path.Combine(_folder.Path, "data.bin");
        // An existing file shows that a complete download replaces the content and does not append
        // to it or refuse.
        File.WriteAllText(target, "old");
        _server.Answer("/file", 200, "new content");

        using var request = Send(new WebRequest(_server.Url("/file"), "GET", new DownloadHandlerFile(target)));

        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.Equal("new content", File.ReadAllText(target));
    }

    [Fact]
    public void Posts_send_raw_bodies_forms_and_exact_headers()
    {
        _server.Answer("/post", 200, "");
        using (var raw = WebRequest.Post(_server.Url("/post"), "{\"a\":1}"u8.ToArray(), "application/json;charset=utf-8"))
        {
            // The value holds a space, an equals sign and a semicolon, and must arrive unchanged
            // because a signature is compared character by character.
            raw.SetRequestHeader("X-Signature", "v1 a=b; c");
            Send(raw);
        }
        var received = _server.LastRequest("/post")!;
        Assert.Equal("POST", received.Method);
        Assert.Equal("{\"a\":1}", received.BodyText);
        Assert.Equal("application/json;charset=utf-8", received.Headers["Content-Type"]);
        Assert.Equal("v1 a=b; c", received.Headers["X-Signature"]);

        var form = new WebForm();
        form.AddField("device", "id 1");
        form.AddField("stack", "a&b=c");
        using (var post = WebRequest.Post(_server.Url("/post"), form))
            Send(post);
        received = _server.LastRequest("/post")!;
        // Inside values the space becomes "+", "&" becomes "%26" and "=" becomes "%3D". Without
        // that, the second field would split at its own "&" and be read as two.
        Assert.Equal("device=id+1&stack=a%26b%3Dc", received.BodyText);
        Assert.Equal(WebForm.ContentType, received.Headers["Content-Type"]);
        Assert.Equal(2, _server.RequestCount("/post"));
    }

    [Fact]
    public void Header_values_with_line_breaks_are_refused()
    {
        using var request = WebRequest.Get(_server.Url("/x"));
        // A line break would end the header and start a second one, so the value is refused when
        // it is set, before anything is sent.
        Assert.Throws<ArgumentException>(() => request.SetRequestHeader("X-A", "a\r\nX-Injected: 1"));
    }

    [Fact]
    public void Texture_download_decodes_images_and_reports_other_bodies_as_data_errors()
    {
        var texture = new Texture2D(3, 2);
        _server.Answer("/img", 200, texture.EncodeToPNG(), "image/png");
        // Status 200 with a body that is no image: the transfer succeeds and the decoding fails,
        // hence a data error and a null texture.
        _server.Answer("/notimg", 200, "<html/>");

        using var good = Send(WebRequest.GetTexture(_server.Url("/img")));
        using var bad = Send(WebRequest.GetTexture(_server.Url("/notimg")));

        Assert.Equal(3, ((DownloadHandlerTexture)good.downloadHandler).texture!.Width);
        Assert.Equal(WebRequestResult.DataProcessingError, bad.result);
        Assert.Null(((DownloadHandlerTexture)bad.downloadHandler).texture);
    }

    /// <summary>
    /// Runs a request inside a routine. Request must be set before Fetch starts, and Operation is
    /// null until the routine has run as far as its first yield.
    /// </summary>
    private sealed class Fetcher : Behaviour
    {
        public WebRequest? Request;
        public WebRequestAsyncOperation? Operation;
        public bool Finished;

        public IEnumerator Fetch()
        {
            Operation = Request!.SendWebRequest();
            // Yielding the operation suspends the routine until it completes; Finished is set only
            // once the routine has been resumed.
            yield return Operation;
            Finished = true;
        }
    }

    [Fact]
    public void A_routine_can_wait_for_a_request()
    {
        _server.Answer("/r", 200, "x");
        var fetcher = new SceneObject("f").AddComponent<Fetcher>();
        using var request = WebRequest.Get(_server.Url("/r"));
        fetcher.Request = request;
        fetcher.StartRoutine(fetcher.Fetch());
        // Operation is read right after StartRoutine, so this relies on the routine running to its
        // first yield within that call.
        _host.PumpUntilDone(fetcher.Operation!);
        // Gives the routine a further frame to resume, as the operation can be done before the
        // routine has moved on.
        _host.Step();
        Assert.True(fetcher.Finished);
        Assert.Equal(WebRequestResult.Success, request.result);
    }

    [Fact]
    public void Pack_request_fills_the_versioned_cache_once_and_a_bad_download_keeps_the_old_copy()
    {
        var cache = new PackCache(Path.Combine(_folder.Path, "cache"));
        var v1 = PackFixtures.TextPack("remote", ("a.txt", "one"));
        // The hash comes from the pack's manifest and serves both as the version in the cache and
        // as the check on downloaded content.
        var h1 = v1.BuildManifest().Hash;
        _server.Answer("/remote", 200, v1.ToArray());

        using (var first = Send(WebRequest.GetPack(_server.Url("/remote"), "remote", h1, cache)))
        {
            Assert.Equal(WebRequestResult.Success, first.result);
            var pack = ((DownloadHandlerPack)first.downloadHandler).GetPack();
            Assert.Equal("one", pack.LoadAsset<TextAsset>("a.txt")!.text);
            pack.Unload(true);
        }
        using (var cached = Send(WebRequest.GetPack(_server.Url("/remote"), "remote", h1, cache)))
            Assert.Equal(WebRequestResult.Success, cached.result);
        // The second request asked for the same name and hash and was served from the cache, so
        // the server still counts one.
        Assert.Equal(1, _server.RequestCount("/remote"));

        // The expected hash belongs to the text "two", but the server delivers "evil", so the
        // content cannot match. The second address sends 50 bytes of a declared 5000 and fails
        // earlier, as a connection error.
        var h2 = PackFixtures.TextPack("remote", ("a.txt", "two")).BuildManifest().Hash;
        _server.Answer("/tampered", 200, PackFixtures.TextPack("remote", ("a.txt", "evil")).ToArray());
        _server.CutShort("/cut", v1.ToArray()[..50], declaredLength: 5000);
        using var tampered = Send(WebRequest.GetPack(_server.Url("/tampered"), "remote", h2, cache));
        using var cut = Send(WebRequest.GetPack(_server.Url("/cut"), "remote", h2, cache));

        Assert.Equal(WebRequestResult.DataProcessingError, tampered.result);
        Assert.Equal(WebRequestResult.ConnectionError, cut.result);
        Assert.Equal([h1], cache.GetCachedVersions("remote"));
        // One file in the pack's folder means that neither failed download left anything next to
        // the good version.
        Assert.Single(Directory.GetFiles(Path.Combine(cache.RootFolder, "remote")));
        Assert.Equal("one", ResourcePack.LoadFromFile(cache.GetVersionPath("remote", h1), h1).LoadAsset<TextAsset>("a.txt")!.text);
    }
}
