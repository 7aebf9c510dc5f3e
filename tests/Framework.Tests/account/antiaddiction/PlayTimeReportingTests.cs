/*
 * Checks how play time is counted and uploaded, using a local test server that records requests
 * and returns scripted replies. A test logs in an account, starts the timer and advances the host
 * second by second; ticks then add an answer to _checks, and the uploads are read back from the
 * server. The first tick after login only starts the count, so the first upload comes one interval
 * later. Pause, resume and quit events also end or start a count, and payments go through the same
 * endpoint.
 */
using System.Text.Json;
using Framework.Tests.account.views;
using Framework.Tests.support;
using QV.AccountSystem;

namespace Framework.Tests.account.antiaddiction;

[Collection(EngineCollection.Name)]
public sealed class PlayTimeReportingTests : IDisposable
{
    private readonly AccountCanvasHost _host = new();
    private readonly AccountServer _server = new();
    /// <summary>
    /// Answers of the timer's time-limit checks, in the order they arrive.
    /// </summary>
    private readonly List<bool> _checks = new();

    public PlayTimeReportingTests()
    {
        // Sunday evening: the window is open for minors.
        AntiAddictionScene.SetLocal(_host.Host, new DateTime(2026, 3, 1, 20, 10, 0));
        QVAccountApi.Initialize(new InitializeConfig { url = _server.BaseUrl, appId = "app-7", appKey = _server.AppKey });
    }

    public void Dispose()
    {
        // The host is shut down while the server still exists, so its last requests have somewhere
        // to go.
        _host.Dispose();
        _server.Dispose();
    }

    private HeadlessHost Host => _host.Host;

    /// <summary>
    /// Real time passes in whole-second frames (exact in binary, so counts are exact), settled after each: an upload
    /// is answered, and its answer handled, before the stepped real time could run out its allowance.
    /// </summary>
    private void Advance(int seconds)
    {
        for (var i = 0; i < seconds; i++)
        {
            Host.Step(1.0);
            Host.Settle();
        }
    }

    private List<int> UploadedSeconds()
    {
        // Gathers the seconds of the play-time uploads in arrival order. It also asserts that they
        // belong to the test account and carry no payment, so it does not suit tests that upload a
        // payment. The numbers travel as strings and are parsed independently of the culture.
        var seconds = new List<int>();
        foreach (var request in _server.Requests)
        {
            if (request.Endpoint != "uploaddata")
                continue;
            using var body = JsonDocument.Parse(request.BodyText);
            Assert.Equal("qv-1", body.RootElement.GetProperty("qvId").GetString());
            Assert.Equal("0", body.RootElement.GetProperty("addPay").GetString());
            seconds.Add(int.Parse(body.RootElement.GetProperty("addSecond").GetString()!, System.Globalization.CultureInfo.InvariantCulture));
        }
        return seconds;
    }

    /// <summary>
    /// Scripts a successful upload reply whose totals differ from what the client counted, so a
    /// test can tell that the account took them from the server.
    /// </summary>
    private void ReplyOnlineSeconds(string birth, int onlineSeconds) =>
        _server.Reply("uploaddata", new
        {
            errcode = 1,
            errmsg = "",
            timestamp = 1766700000,
            result = new { qvId = "qv-1", realNameId = "rn-1", birth, onlineSeconds, totalPaidMonth = 300 },
            msg = "",
        });

    [Fact]
    public void The_timer_polls_for_a_login_then_reports_each_minute_for_a_teen()
    {
        var account = AntiAddictionScene.Login(AntiAddictionScene.BirthOf(UserType.Teen));
        ReplyOnlineSeconds(AntiAddictionScene.BirthOf(UserType.Teen), 4321);
        QVAccountApi.StartTimelimitCounter(_checks.Add);
        // An account is already current, but the timer waits for LoginSuccess: 200 seconds give
        // neither a check nor an upload.
        Advance(200);
        Assert.Empty(_checks);
        Assert.Empty(_server.Requests);

        QVAccountApi.LoginSuccess();
        // Five seconds give the poll time to notice the login, so the first minute's tick falls
        // within the next 60.
        Advance(5);
        Advance(60);
        // The first tick starts the count; nothing was counted before it.
        Assert.Equal([true], _checks);
        Assert.Empty(_server.Requests);

        Advance(60);
        Assert.Equal([60], UploadedSeconds());
        // Both values come from the scripted reply; the client itself had counted only 60 seconds.
        Assert.Equal((4321, 300), (account.userExtraData.onlineSeconds, account.userExtraData.totalPaidMonth));
        Assert.Equal([true, true], _checks);
        Assert.True(QVAccountApi.isOnline);

        // A tick after the window closed shows the play-time notice; the check answers once it is confirmed.
        AntiAddictionScene.SetLocal(Host, new DateTime(2026, 3, 1, 21, 5, 0));
        Advance(60);
        // Moving the wall clock to 21:05 adds nothing to the count, which is 60 again. The third
        // answer waits for the button.
        Assert.Equal([60, 60], UploadedSeconds());
        Assert.True(NoticeMaskCanvas.isActive);
        Assert.Equal([true, true], _checks);
        NoticeMaskCanvas.GetInstance().button!.onClick.Invoke();
        Assert.Equal([true, true, false], _checks);
    }

    [Fact]
    public void Starting_the_timer_again_replaces_the_running_one()
    {
        AntiAddictionScene.Login(AntiAddictionScene.BirthOf(UserType.Teen));
        QVAccountApi.LoginSuccess();
        var replaced = new List<bool>();
        QVAccountApi.StartTimelimitCounter(replaced.Add);
        // Halfway to the first timer's tick; if that timer survived, it would still tick 30
        // seconds after the restart.
        Advance(30);
        QVAccountApi.StartTimelimitCounter(_checks.Add);

        Advance(120);

        Assert.Empty(replaced);
        Assert.Equal([true, true], _checks);
        // Ticks come 60 and 120 seconds after the restart. The first only starts the count, so two
        // checks go with one upload.
        Assert.Equal([60], UploadedSeconds());
        Assert.Single(Objects.FindObjectsByType<AntiAddictionBehaviour>());
    }

    [Fact]
    public void An_adult_is_reported_every_fifteen_minutes()
    {
        AntiAddictionScene.Login(AntiAddictionScene.BirthOf(UserType.Adult));
        QVAccountApi.LoginSuccess();
        QVAccountApi.StartTimelimitCounter(_checks.Add);

        // One second short of the adult interval of 900. The tick at 900 answers and starts the
        // count, and the one at 1800 uploads 900.
        Advance(899);
        Assert.Empty(_checks);
        Advance(1);
        Advance(900);

        Assert.Equal([true, true], _checks);
        Assert.Equal([900], UploadedSeconds());
    }

    [Fact]
    public void A_wall_clock_jump_between_ticks_does_not_change_the_count()
    {
        AntiAddictionScene.Login(AntiAddictionScene.BirthOf(UserType.Teen));
        QVAccountApi.LoginSuccess();
        QVAccountApi.StartTimelimitCounter(_checks.Add);
        Advance(60);
        // The mark is wall-clock time, set at the tick that has just happened; the tolerance
        // covers the seconds around it.
        var mark = QVAccountApi.lastOnlineSecondsAddTime;
        Assert.Equal(Host.SystemClock.Now, mark, TimeSpan.FromSeconds(2));

        Advance(20);
        // The clock goes back two hours in mid-interval, yet 20 + 40 real seconds are still
        // uploaded as 60. A count based on the wall clock would come out negative.
        Host.SystemClock.UtcNow -= TimeSpan.FromHours(2);
        Advance(40);

        Assert.Equal([60], UploadedSeconds());
    }

    [Fact]
    public void Pause_reports_the_time_resume_starts_a_new_count_and_quit_reports_again()
    {
        AntiAddictionScene.Login(AntiAddictionScene.BirthOf(UserType.Adult));
        QVAccountApi.LoginSuccess();
        QVAccountApi.StartTimelimitCounter(_checks.Add);
        Assert.NotNull(Objects.Find(AntiAddictionBehaviour.ObjectName));

        // A pause event with false means resume, which starts a count without waiting for a tick.
        Engine.PostHostEvent(HostEventKind.Pause, false);
        Advance(30);
        Engine.PostHostEvent(HostEventKind.Pause, true);
        // These 100 seconds pass while paused and appear in neither upload.
        Advance(100);
        Assert.False(QVAccountApi.isOnline);
        Engine.PostHostEvent(HostEventKind.Pause, false);
        Advance(40);
        Engine.PostHostEvent(HostEventKind.Quit);
        Advance(1);

        Assert.Equal([30, 40], UploadedSeconds());
        // The whole run lasts about 170 seconds, well short of an adult's 900, so no timer tick
        // answered.
        Assert.Empty(_checks);
    }

    [Fact]
    public void Nothing_is_reported_before_the_timer_is_first_started()
    {
        AntiAddictionScene.Login(AntiAddictionScene.BirthOf(UserType.Adult));
        QVAccountApi.LoginSuccess();

        // The same events as in the pause test, but StartTimelimitCounter was never called, so
        // they report nothing.
        Engine.PostHostEvent(HostEventKind.Pause, false);
        Advance(30);
        Engine.PostHostEvent(HostEventKind.Pause, true);
        Engine.PostHostEvent(HostEventKind.Quit);
        Advance(1);

        Assert.Empty(_server.Requests);
        Assert.False(QVAccountApi.isOnline);
    }

    [Fact]
    public void A_failed_upload_leaves_the_account_as_it_was()
    {
        var account = AntiAddictionScene.Login(AntiAddictionScene.BirthOf(UserType.Adult), totalPaidMonth: 500);
        _server.ReplyError("uploaddata", 5, "nouser");

        // The payment is uploaded at once, without the timer running or LoginSuccess having been
        // called.
        QVAccountApi.PaySuccess(1200);
        Advance(1);

        var request = _server.Single("uploaddata");
        Assert.Contains("\"addPay\":\"1200\"", request.BodyText);
        // The total stays 500 and does not become 1700, since the reply was an error.
        Assert.Equal(500, account.userExtraData.totalPaidMonth);
    }

    [Fact]
    public void Without_an_account_a_payment_uploads_nothing()
    {
        // The constructor logs nobody in, so both upload calls find no current account and send
        // nothing.
        QVAccountApi.PaySuccess(1200);
        QVAccountApi.SyncUserData(60, 0);
        Advance(1);

        Assert.Empty(_server.Requests);
    }
}
