/*
 * Checks that an exception in a track listener ends up in the engine log and stops nothing else.
 * Errors are collected through the static EngineLog event, which is why Dispose has to detach the
 * handler.
 */
namespace GameEngine.Tests.media.skeleton;

[Collection(EngineCollection.Name)]
public sealed class SkeletonTracksListenerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _errors = new();

    public SkeletonTracksListenerTests()
    {
        EngineLog.WriteToConsole = false;
        EngineLog.MessageReceived += OnLog;
    }

    public void Dispose()
    {
        EngineLog.MessageReceived -= OnLog;
        _host.Dispose();
    }

    private void OnLog(string message, string stackTrace, LogType type)
    {
        if (type is LogType.Exception or LogType.Error)
            _errors.Add(message);
    }

    [Fact]
    public void A_listener_that_throws_is_logged_and_neither_stops_the_others_nor_the_tracks()
    {
        var tracks = new SkeletonTracks(SkeletonData.FromJson(SkeletonDocuments.Rig));
        var heard = new List<string>();
        // Registered first, so that the second listener is heard only if the notification goes on
        // after the exception.
        tracks.Complete += _ => throw new InvalidOperationException("listener broke");
        tracks.Complete += e => heard.Add(e.Animation.Name);
        tracks.SetAnimation(0, "Attack", false, false);
        tracks.AddAnimation(0, "Run", true, 0, false, false);

        // Run is due at 1 - 0.2 = 0.8 s. After the second update its 0.2 s mix is over, which
        // leaves MixingFrom null.
        tracks.Update(1.1f);
        tracks.Update(0.1f);

        Assert.Equal(["Attack"], heard);
        Assert.Contains(_errors, m => m.Contains("listener broke"));
        Assert.Equal("Run", tracks.GetCurrent(0)!.Animation.Name);
        Assert.Null(tracks.GetCurrent(0)!.MixingFrom);
    }
}
