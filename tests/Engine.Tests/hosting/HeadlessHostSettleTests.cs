/*
 * Checks that Settle finishes background work and its callbacks without advancing a frame or the
 * clock. Tests start pack loads, web requests or dialogs, call Settle, and compare frame count,
 * clock and WorkInFlight with their values from before. They also cover chained work, a timeout,
 * and work left over from before a reset.
 */
using GameEngine.Tests.assets.packs;

namespace GameEngine.Tests.hosting;

[Collection(EngineCollection.Name)]
public sealed class HeadlessHostSettleTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly TempFolder _folder = new();
    private readonly LoopbackHttpServer _server = new();

    /// <summary>
    /// The host goes first, while the server and the folder that its work may use still exist.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _server.Dispose();
        _folder.Dispose();
    }

    private void AssertNoFrameRan(int frame, double now)
    {
        Assert.Equal(frame, Time.frameCount);
        Assert.Equal(now, _host.Clock.Now);
        Assert.Equal(0, WorkInFlight.Count);
    }

    [Theory]
    [InlineData("pack load")]
    [InlineData("pack asset")]
    [InlineData("web request")]
    [InlineData("dialog answered on another thread")]
    public void Settle_completes_background_work_without_running_a_frame(string kind)
    {
        _host.Step();
        var (frame, now) = (Time.frameCount, _host.Clock.Now);
        // Each helper starts its work now and returns a check, which is evaluated only after
        // Settle.
        var done = kind switch
        {
            "pack load" => LoadedPack(),
            "pack asset" => LoadedAsset(),
            "web request" => AnsweredRequest(),
            _ => AnsweredDialog(),
        };

        _host.Settle();

        Assert.True(done());
        AssertNoFrameRan(frame, now);
    }

    private Func<bool> LoadedPack()
    {
        var load = ResourcePack.LoadFromFileAsync(PackFixtures.WriteSample(_folder, out var hash), hash);
        return () => load.isDone && load.pack is not null;
    }

    private static Func<bool> LoadedAsset()
    {
        // The pack itself is loaded synchronously from memory, so only the asset load is left for
        // Settle.
        var load = ResourcePack.LoadFromMemory(PackFixtures.SampleBytes(out _)).LoadAssetAsync("a.txt", typeof(TextAsset));
        return () => load.isDone && load.asset is TextAsset;
    }

    private Func<bool> AnsweredRequest()
    {
        _server.Answer("/ok", 200, "hello");
        var request = WebRequest.Get(_server.Url("/ok"));
        var operation = request.SendWebRequest();
        return () => operation.isDone && request.result == WebRequestResult.Success;
    }

    private static Func<bool> AnsweredDialog()
    {
        NativeDialogs.Backend = new AnswerLaterBackend();
        // Starts at -1, a value no button gives, so reaching 1 proves that the callback ran with
        // the second button.
        var answer = -1;
        NativeDialogs.Show("Update", "Download now?", "Yes", "No", button => answer = button);
        return () => answer == 1;
    }

    [Fact]
    public void Settle_runs_the_work_that_finished_work_starts_until_the_chain_ends()
    {
        var path = PackFixtures.WriteSample(_folder, out var hash);
        var (frame, now) = (Time.frameCount, _host.Clock.Now);

        // The asset load starts only when the awaited pack load has resumed the method. Settle
        // therefore has to run that continuation and then wait for the new work as well.
        var text = _host.OnEngine(() => LoadText(path, hash));
        _host.Settle();

        Assert.True(text.IsCompletedSuccessfully);
        Assert.Equal("alpha alpha alpha", text.Result);
        AssertNoFrameRan(frame, now);
    }

    private static async Task<string> LoadText(string path, PackHash hash)
    {
        var load = ResourcePack.LoadFromFileAsync(path, hash);
        await load;
        var asset = load.pack!.LoadAssetAsync("a.txt", typeof(TextAsset));
        await asset;
        return ((TextAsset)asset.asset!).text;
    }

    [Fact]
    public void Settle_that_times_out_names_the_work_still_in_flight()
    {
        _server.Stall("/stall");
        var request = WebRequest.Get(_server.Url("/stall"));
        request.SendWebRequest();

        // The stalled request gets no answer, so Settle can only end by its timeout.
        var error = Assert.Throws<TimeoutException>(() => _host.Settle(TimeSpan.FromMilliseconds(100)));

        Assert.Contains("web request GET " + _server.Url("/stall"), error.Message);
        // Disposing ends the stalled request, which lets the next Settle return and leaves the
        // request with a connection error.
        request.Dispose();
        _host.Settle();
        Assert.Equal(WebRequestResult.ConnectionError, request.result);
    }

    [Fact]
    public void A_reset_forgets_work_in_flight_and_its_late_end_changes_nothing()
    {
        var forgotten = WorkInFlight.Begin("test work", "forgotten");

        using var next = new HeadlessHost();
        var current = WorkInFlight.Begin("test work", "current");
        // Ends work that began before the new host existed. The count must stay at 1 for
        // "current"; lowering it for any ended entry would give 0.
        WorkInFlight.End(forgotten);

        Assert.Equal(1, WorkInFlight.Count);
        WorkInFlight.End(current);
        next.Settle();
    }

    /// <summary>Answers every dialog with its second button, from a pool thread, after <see cref="INativeDialogBackend.Show"/> returned.</summary>
    private sealed class AnswerLaterBackend : INativeDialogBackend
    {
        public void Show(NativeDialog dialog, Action<int> answer) => Task.Run(() => answer(1));
    }
}
