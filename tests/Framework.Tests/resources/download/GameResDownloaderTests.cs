/*
 * Runs a named download queue against a loopback HTTP server, covering fallback between addresses,
 * the size limit, time-outs, pre-emption and cancelling. The constructor builds one pack, keeps
 * its hash and bytes, and serves it at /good. Start queues that pack under a tag chosen by the
 * test, and the callback made by Record adds each report to _calls with that tag. A test then
 * pumps frames until Ended finds a closing report for the tag, and compares the recorded tuples.
 * The tag is separate from the id the queue returns, which is what GetTask and CancelTask take.
 */
using Framework.Tests.support;
using TestSupport;

namespace Framework.Tests.resources.download;

[Collection(EngineCollection.Name)]
public sealed class GameResDownloaderTests : ResourceTestBase
{
    private readonly LoopbackHttpServer _server = new();
    /// <summary>
    /// Kept in arrival order, so _calls[^1] is the latest report. Count is the queue length with
    /// the reporting task still included: a task that ends alone reports 1.
    /// </summary>
    private readonly List<(int Task, int State, float Progress, int Size, int Count)> _calls = new();
    private readonly GameResDownloader _queue;
    private readonly string _hash;
    private readonly byte[] _pack;

    public GameResDownloaderTests()
    {
        _hash = Package.BuildPersistent("extra", ("Assets/Game/extra/a.txt", new string('x', 4000)));
        _pack = File.ReadAllBytes(Path.Combine(Application.persistentDataPath, "extra"));
        _server.Answer("/good", 200, _pack);
        _queue = GameResDownloader.GetOrCreateDownloader("test");
    }

    public override void Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }

    private Action<int, float, int, int> Record(int task) => (state, progress, size, count) => _calls.Add((task, state, progress, size, count));

    /// <summary>
    /// Turns server paths into addresses and returns the queue's id. Because paths is a params
    /// array after two optional arguments, tests name it explicitly. A timeOut of 0 means no limit.
    /// </summary>
    private int Start(int tag, bool immediately = true, int timeOut = 10, params string[] paths) =>
        _queue.Start("extra", paths.Select(_server.Url).ToArray(), _hash, _pack.Length, Record(tag), timeOut, immediately);

    /// <summary>
    /// Success, failure and cancelling all count as an end, so a test has to check separately which
    /// of them it got.
    /// </summary>
    private bool Ended(int tag) => _calls.Any(c => c.Task == tag && c.State != (int)GameResDownloadState.DOWNLOADING);

    [Fact]
    public void A_task_tries_its_addresses_until_one_succeeds_and_reports_its_end_with_the_queue_length()
    {
        using var log = new LogCapture();
        var id = Start(1, paths: ["/missing", "/good"]);

        Assert.True(Host.PumpUntil(() => Ended(1)));

        Assert.Equal(1, id);
        Assert.Equal((1, (int)GameResDownloadState.SUCCESS, 1f, _pack.Length, 1), _calls[^1]);
        // Each address opens with a report at progress 0, so the failed one and the good one give
        // two.
        Assert.Equal(2, _calls.Count(c => c.State == (int)GameResDownloadState.DOWNLOADING && c.Progress == 0));
        Assert.True(PackCache.Default.IsVersionCached("extra", PackHash.Parse(_hash)));
        // The finished task has left the queue by now, although its own end report still counted
        // it.
        Assert.Null(_queue.GetTask(id));
        Assert.Contains($"[Default][Failed To Download extra From {_server.Url("/missing")} Error[HTTP/1.1 404 Not Found]]", log.Messages);
        Assert.Contains($"[Default][Download Result extra From {_server.Url("/good")} Error[] True]", log.Messages);
        Assert.Contains($"[Default][Download Success extra From {_server.Url("/good")} Size[{_pack.Length}]]", log.Messages);
    }

    [Fact]
    public void A_body_past_the_size_the_pack_table_records_fails_the_address()
    {
        // The limit comes from this table entry and not from the length given to Start: the body
        // has _pack.Length bytes, the entry allows one fewer, and the logged error names the
        // smaller figure.
        GameBundleSetting.INSTANCE!.SetBundle("extra", "", _hash, _pack.Length - 1);
        using var log = new LogCapture();
        Start(1, paths: ["/good"]);

        Assert.True(Host.PumpUntil(() => Ended(1)));

        Assert.Equal((int)GameResDownloadState.FAILED, _calls[^1].State);
        Assert.False(PackCache.Default.IsVersionCached("extra", PackHash.Parse(_hash)));
        Assert.Contains($"[Default][Failed To Download extra From {_server.Url("/good")} Error[The response body is larger than the limit of {_pack.Length - 1} bytes.]]", log.Messages);
    }

    [Fact]
    public void A_malformed_address_fails_like_any_other()
    {
        using var log = new LogCapture();
        // Calls the queue directly, because the Start helper would turn the text into a valid
        // server address.
        _queue.Start("extra", ["not an address", _server.Url("/good")], _hash, _pack.Length, Record(1));

        Assert.True(Host.PumpUntil(() => Ended(1)));

        Assert.Equal((int)GameResDownloadState.SUCCESS, _calls[^1].State);
        Assert.Contains(log.Messages, m => m.StartsWith("[Default][Failed To Download extra From not an address Error[", StringComparison.Ordinal));
    }

    [Fact]
    public void An_address_that_stops_progressing_is_abandoned_after_the_time_out_in_scaled_time()
    {
        // Half of the body arrives and then nothing more, so progress stops near 0.5 with the
        // request still open.
        _server.Trickle("/half", _pack, _pack.Length / 2);
        Start(1, timeOut: 10, paths: ["/half"]);
        Assert.True(Host.PumpUntil(() => _calls.Any(c => c.Progress >= 0.5f), settle: false));

        // At half speed, 16 seconds of frames are 8 seconds of game time: not yet stalled.
        Time.timeScale = 0.5f;
        Host.RunFrames(64, 0.25);
        Assert.False(Ended(1));
        var partial = _calls[^1];
        Assert.Equal(0.5f, partial.Progress, 2);
        Assert.InRange(partial.Size, _pack.Length / 2 - 1, _pack.Length / 2 + 1);
        // Another 16 * 0.25 * 0.5 = 2 seconds of game time brings the idle time from 8 to 10,
        // which is the time-out.
        Host.RunFrames(16, 0.25);

        Assert.True(Ended(1));
        // A failed end also reports progress 1 and the full size, so only the state tells it from
        // a success.
        Assert.Equal((1, (int)GameResDownloadState.FAILED, 1f, _pack.Length, 1), _calls[^1]);
        Assert.False(PackCache.Default.IsVersionCached("extra", PackHash.Parse(_hash)));
    }

    [Fact]
    public void A_body_of_unknown_length_that_keeps_arriving_is_not_a_stall()
    {
        const int pieces = 5;
        _server.Chunked("/chunked", _pack, pieces);
        Start(1, timeOut: 10, paths: ["/chunked"]);
        // The queue's own request has to be under way first, so that the handle taken below joins
        // it.
        Host.PumpUntil(() => _server.RequestCount("/chunked") == 1, settle: false);
        // The queue's request is shared by address and hash, so the test can watch the bytes it receives.
        var watch = GameWebRequest.SendAssetBundleWebRequest(_server.Url("/chunked"), PackHash.Parse(_hash), needCache: true);
        // Division rounded up, so that five pieces cover the whole body. With 4001 bytes it gives
        // (4001 + 4) / 5 = 801; the last piece is then only 797, which is why the expected total
        // below is capped at the pack length.
        var size = (_pack.Length + pieces - 1) / pieces;
        try
        {
            // 8 seconds between pieces, 40 in all: each is within the time-out, the whole is far beyond it.
            for (var piece = 1; piece <= pieces; piece++)
            {
                _server.SendChunk("/chunked");
                var expected = (ulong)Math.Min(_pack.Length, piece * size);
                // Waits in real time without running frames. The bytes must be in before the game
                // clock moves on, or the 8 seconds of one piece could add to those of the next and
                // pass the time-out.
                Assert.True(SpinWait.SpinUntil(() => watch.request!.downloadedBytes >= expected, TimeSpan.FromSeconds(10)));
                Host.RunFrames(8, 1.0);
                Assert.False(Ended(1));
            }
            // All five pieces are in, yet the task has not ended, as the length was never
            // announced. This extra call closes the body and lets the request complete.
            _server.SendChunk("/chunked");
            Assert.True(Host.PumpUntil(() => Ended(1)));
        }
        finally
        {
            // Gives back the test's own handle on the shared request, also when an assertion above
            // has thrown.
            GameWebRequest.DestroyAssetBundleWebRequest(watch);
        }

        Assert.Equal((1, (int)GameResDownloadState.SUCCESS, 1f, _pack.Length, 1), _calls[^1]);
        Assert.True(PackCache.Default.IsVersionCached("extra", PackHash.Parse(_hash)));
    }

    [Fact]
    public void Without_a_time_out_a_stalled_address_is_waited_for()
    {
        _server.Stall("/stall");
        Start(1, timeOut: 0, paths: ["/stall"]);
        Host.PumpUntil(() => _server.RequestCount("/stall") == 1, settle: false);

        // 200 * 0.25 = 50 seconds, five times the time-out the other tests use by default.
        Host.RunFrames(200, 0.25);

        Assert.False(Ended(1));
        Assert.Equal(GameResDownloadState.DOWNLOADING, _queue.GetTask(1)!.state);
    }

    [Fact]
    public void An_immediate_start_pre_empts_the_running_task_which_starts_again_afterwards()
    {
        _server.Stall("/first");
        var first = Start(1, timeOut: 0, paths: ["/first"]);
        Host.PumpUntil(() => _server.RequestCount("/first") == 1, settle: false);

        // Another pack: the same version would be taken from the versioned cache without a request.
        var otherHash = Package.BuildPersistent("other", ("Assets/Game/other/b.txt", "b"));
        _server.Answer("/other", 200, File.ReadAllBytes(Path.Combine(Application.persistentDataPath, "other")));
        // Uses the default immediate start, which is what pushes the first task back to WAITING.
        // The size passed is that of the extra pack, and the end report gives this same figure
        // back.
        var second = _queue.Start("other", [_server.Url("/other")], otherHash, _pack.Length, Record(2));
        Assert.Equal(GameResDownloadState.WAITING, _queue.GetTask(first)!.state);
        // Replaces the stalled answer before any more frames run, so the first task succeeds when
        // it starts over.
        _server.Answer("/first", 200, _pack);
        Assert.True(Host.PumpUntil(() => Ended(2) && Ended(1)));

        // State 1 is the progress state, so the filter leaves the single end report. Its count is
        // 2 because the pre-empted task is still queued behind it.
        Assert.Equal((2, (int)GameResDownloadState.SUCCESS, 1f, _pack.Length, 2), _calls.Single(c => c.Task == 2 && c.State != 1));
        Assert.Equal((1, (int)GameResDownloadState.SUCCESS, 1f, _pack.Length, 1), _calls[^1]);
        // One request from before the pre-emption and one from after it: the task starts from the
        // beginning and does not resume.
        Assert.Equal(2, _server.RequestCount("/first"));
        Assert.Equal(2, second);
    }

    [Fact]
    public void Cancelling_a_waiting_task_is_silent_and_cancelling_the_running_one_reports_cancel_and_starts_the_next()
    {
        _server.Stall("/stall");
        var running = Start(1, immediately: false, timeOut: 0, paths: ["/stall"]);
        var waiting = Start(2, immediately: false, paths: ["/good"]);
        var next = Start(3, immediately: false, paths: ["/good"]);
        Host.PumpUntil(() => _server.RequestCount("/stall") == 1, settle: false);
        Assert.Equal(GameResDownloadState.DOWNLOADING, _queue.GetTask(running)!.state);

        Assert.True(_queue.CancelTask(waiting));
        // Both remaining tasks carry this name, but only the running one is cancelled; the third
        // goes on to succeed.
        Assert.True(_queue.CancelTask("extra"));
        Assert.False(_queue.CancelTask(99));

        // Checked without pumping a frame, so the cancel report is made inside CancelTask. The
        // count of 2 is the running task and the third one, the second having already gone.
        Assert.Equal((1, (int)GameResDownloadState.CANCEL, 1f, _pack.Length, 2), _calls.Single(c => c.Task == 1 && c.State != 1));
        Assert.DoesNotContain(_calls, c => c.Task == 2);
        Assert.True(Host.PumpUntil(() => Ended(3)));
        Assert.Equal(GameResDownloadState.SUCCESS, (GameResDownloadState)_calls[^1].State);
        Assert.Equal(3, next);
    }

    [Fact]
    public void Cancelling_everything_or_destroying_the_queue_calls_nobody_back()
    {
        _server.Stall("/stall");
        Start(1, timeOut: 1, paths: ["/stall"]);
        // Left waiting behind the first task, so that CancelAll has both a running and a waiting
        // task to drop.
        Start(2, immediately: false, paths: ["/good"]);
        var other = GameResDownloader.GetOrCreateDownloader("other");
        _server.Stall("/stall2");
        other.Start("extra", [_server.Url("/stall2")], _hash, 1, Record(3), 1);
        Host.PumpUntil(() => _server.RequestCount("/stall") == 1 && _server.RequestCount("/stall2") == 1, settle: false);
        // Drops the reports made at the start, so that whatever is found later came after the
        // cancelling.
        _calls.Clear();

        _queue.CancelAll();
        GameResDownloader.Destroy("other");
        // 20 * 0.25 = 5 seconds, well past the 1 second time-outs. A task still alive would have
        // reported its failure by now.
        Host.RunFrames(20, 0.25);

        Assert.Empty(_calls);
        Assert.Null(_queue.GetTask(1));
        Assert.False(other.IsAlive());
        // Destroy forgets the name, so asking again builds a new queue, whereas CancelAll empties
        // a queue and leaves it in use.
        Assert.NotSame(other, GameResDownloader.GetOrCreateDownloader("other"));
        Assert.Same(_queue, GameResDownloader.GetOrCreateDownloader("test"));
    }
}
