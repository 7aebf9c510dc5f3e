/*
 * Checks when minors may play: the daily window, the permitted days, the seconds left, and the
 * notices built from them. The constructor sets Sunday 2026-03-01 at 20:30 and logs in a teen,
 * which is an open moment, so a test changes only what it is about. Tests move the clock with At,
 * replace the limits with UpdateLimitConfig or the calendar with HolidayCache.Update, then read
 * the properties or the check result. The dialog calls answer at once when no notice is needed,
 * otherwise when its button is pressed.
 */
using Framework.Tests.account.views;
using QV.AccountSystem;

namespace Framework.Tests.account.antiaddiction;

[Collection(EngineCollection.Name)]
public sealed class PlayTimeRuleTests : IDisposable
{
    private readonly AccountCanvasHost _host = new();

    public PlayTimeRuleTests()
    {
        AntiAddictionScene.SetLocal(_host.Host, new DateTime(2026, 3, 1, 20, 30, 0));
        QVAccountApi.Initialize(new InitializeConfig { url = "http://127.0.0.1:9", appId = "app-7", appKey = "k" });
        AntiAddictionScene.Login(AntiAddictionScene.BirthOf(UserType.Teen));
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Moves the local clock within 2026; the fraction is a part of a second, used to test how
    /// times are cut to whole seconds.
    /// </summary>
    private void At(int month, int day, int hour, int minute, int second = 0, double fraction = 0) =>
        AntiAddictionScene.SetLocal(_host.Host, new DateTime(2026, month, day, hour, minute, second).AddSeconds(fraction));

    /// <summary>
    /// Both bounds are excluded, and fractions are cut off. 20:00:00.9 counts as 20:00:00 and is
    /// closed, while 20:59:59.9 counts as 20:59:59 and is open; rounding up would reverse both.
    /// </summary>
    [Theory]
    [InlineData(19, 59, 59, 0.0, false)]
    [InlineData(20, 0, 0, 0.9, false)]
    [InlineData(20, 0, 1, 0.0, true)]
    [InlineData(20, 59, 59, 0.9, true)]
    [InlineData(21, 0, 0, 0.0, false)]
    public void The_window_is_open_strictly_between_its_bounds_in_whole_seconds(int hour, int minute, int second, double fraction, bool open)
    {
        At(3, 1, hour, minute, second, fraction);

        Assert.Equal(open, QVAccountApi.isChildAvaliableTime);
        Assert.Equal(open ? TimelimitStatus.None : TimelimitStatus.Limit, QVAccountApi.CheckTimeLimit().status);
    }

    [Fact]
    public void The_status_follows_the_clock_and_adults_are_never_limited()
    {
        var result = QVAccountApi.CheckTimeLimit();
        Assert.Equal((UserType.Teen, TimelimitStatus.None), (result.userType, result.status));

        At(3, 1, 22, 0);
        // This is the result obtained at 20:30. Its status is worked out when read, so it now
        // follows the clock to 22:00.
        Assert.Equal(TimelimitStatus.Limit, result.status);

        AntiAddictionScene.Login(AntiAddictionScene.BirthOf(UserType.Adult));
        // Monday at 03:00 is outside both the play days and the window, yet the adult is not
        // limited. After logout the unknown band is limited at the same moment.
        At(3, 2, 3, 0);
        Assert.Equal(TimelimitStatus.None, QVAccountApi.CheckTimeLimit().status);

        QVAccountManager.Logout();
        Assert.Equal((UserType.Unknown, TimelimitStatus.Limit), (QVAccountApi.CheckTimeLimit().userType, QVAccountApi.CheckTimeLimit().status));
    }

    // 2026-03-01 is a Sunday, 03-02 a Monday, 03-07 a Saturday.
    [Theory]
    [InlineData(1, "5|6|7", null, null, true)]
    [InlineData(2, "5|6|7", null, null, false)]
    [InlineData(2, "5|6|7", "0302", null, true)]
    [InlineData(7, "5|6|7", null, "0307", false)]
    [InlineData(7, "5|6|7", "0307", "0307", false)]
    [InlineData(1, "5|x", null, null, false)]
    [InlineData(2, "x|1", null, null, true)]
    [InlineData(5, "x|1", null, null, false)]
    [InlineData(1, "", null, null, false)]
    [InlineData(2, "", "0302", null, true)]
    [InlineData(2, "1|2|3|4", null, null, true)]
    [InlineData(5, "1|2|3|4", null, null, false)]
    [InlineData(7, "6", null, null, true)]
    public void Play_days_are_listed_weekdays_or_holidays_unless_declared_working_days(int day, string weekendDay, string? holiday, string? workingDay, bool playDay)
    {
        // Weekdays run from Monday as 1 to Sunday as 7, so 5|6|7 opens day 1, a Sunday, but not
        // day 2. An entry that is no number is passed over: x|1 still opens Monday. In the rows
        // with 1|2|3|4, Monday is open but day 5, a Thursday, stays closed.
        QVAccountApi.UpdateLimitConfig(new RemoteLimitConfig { dayOfWeek = weekendDay });
        // A holiday opens a day that is not listed, and a declared working day closes it even when
        // it is also a holiday, as in the row with 0307 in both lists. Null stores an empty list.
        HolidayCache.Update(holiday is null ? null : [holiday], workingDay is null ? null : [workingDay]);
        // 20:30 lies inside the daily window, so the status below depends on the day alone.
        At(3, day, 20, 30);

        Assert.Equal(playDay, QVAccountApi.isAvaliableDay);
        Assert.Equal(playDay ? TimelimitStatus.None : TimelimitStatus.Limit, QVAccountApi.CheckTimeLimit().status);
    }

    [Fact]
    public void Every_working_day_query_is_logged()
    {
        // 0301 is the day the constructor set, a Sunday that would otherwise be open.
        HolidayCache.Update(null, ["0301"]);

        Assert.True(QVAccountApi.isUnHoliday);
        Assert.False(QVAccountApi.isAvaliableDay);

        // Both properties ask the cache, and each query writes its own line with the answer joined
        // directly to the name.
        Assert.Equal(2, _host.Log.Messages.Count(m => m == "HolidayCache.IsTodayUnHoliday()True"));
    }

    [Theory]
    [InlineData(20, 30, 0, 1800)]
    [InlineData(20, 59, 59, 1)]
    [InlineData(21, 30, 0, 0)]
    [InlineData(8, 0, 0, 46800)]
    public void Seconds_left_count_to_the_windows_end_and_never_below_zero(int hour, int minute, int second, int left)
    {
        At(3, 1, hour, minute, second);

        // The count runs to 21:00 even before the window opens: 08:00 is second 28800 and 21:00 is
        // 75600, leaving 46800. At 21:30 it gives 0 rather than -1800.
        Assert.Equal(left, QVAccountApi.getChildLeftAvaliableTime);
    }

    [Fact]
    public void The_window_and_its_texts_follow_the_remote_configuration()
    {
        // Bounds are seconds since local midnight: 36000 is 10:00 and 39600 is 11:00.
        QVAccountApi.UpdateLimitConfig(new RemoteLimitConfig { avaliableTimeStart = 36000, avaliableTimeEnd = 39600, descOfLimit = "限时" });
        At(3, 1, 10, 30);
        Assert.True(QVAccountApi.isChildAvaliableTime);
        Assert.Equal("限时", AntiAddictionMetaConfigs.DesChildLimit);

        // A configuration with nothing set brings back the initial text and window, so 10:30 is
        // closed again.
        QVAccountApi.UpdateLimitConfig(new RemoteLimitConfig());
        Assert.Equal(AntiAddictionMetaConfigs.InitialDesChildLimit, AntiAddictionMetaConfigs.DesChildLimit);
        Assert.False(QVAccountApi.isChildAvaliableTime);
    }

    [Fact]
    public void A_closed_window_shows_the_play_time_notice_and_answers_false_once_confirmed()
    {
        var answers = new List<bool>();
        // At 20:30 the window is open, so true is answered at once and no notice appears.
        QVAccountApi.CheckTimeLimitWithDialog(answers.Add);
        Assert.Equal([true], answers);
        Assert.False(NoticeMaskCanvas.isActive);

        At(3, 1, 21, 0);
        QVAccountApi.CheckTimeLimitWithDialog(answers.Add);
        var notice = NoticeMaskCanvas.GetInstance();
        Assert.Equal(("系统提示", AntiAddictionMetaConfigs.DesChildLimit, 40), (notice.title!.text, notice.text!.text, notice.text.fontSize));
        // The list still holds only the first answer; the false arrives with the button press.
        Assert.Equal([true], answers);

        notice.button!.onClick.Invoke();
        Assert.Equal([true, false], answers);
    }

    [Theory]
    [InlineData(UserType.Teen, "8", "16", "30", "50", "200")]
    [InlineData(UserType.Young, "16", "18", "30", "100", "400")]
    [InlineData(UserType.Child, "0", "8", "30", "0", "0")]
    [InlineData(UserType.Unknown, "0", "0", "30", "0", "0")]
    public void The_reminder_shows_the_bands_limits_and_the_minutes_left(UserType band, string min, string max, string minutes, string single, string month)
    {
        AntiAddictionScene.Login(AntiAddictionScene.BirthOf(band));
        // The extra half second is ignored: 1800 whole seconds remain, shown as 30 minutes.
        // Cutting the real 29 minutes 59.5 seconds to minutes would give 29.
        At(3, 1, 20, 30, 0, 0.5);
        var answers = new List<bool>();

        QVAccountApi.ShowChildReminder(answers.Add);

        // The leading text has a fully transparent colour, so it only indents the paragraph.
        // Limits are shown in yuan, so a teen's 5000 appears as 50.
        var expected = $"<color=#FFFFFF00>缩进</color>尊敬的玩家您好，您属于{min}周岁以上未满{max}周岁的未成年人，已被纳入防沉迷系统。根据国家相关规定，未成年玩家只能周五周六周日以及节假日的晚上8点到9点进行游戏。目前游戏剩余{minutes}分钟。充值金额单次不得高于{single}元，每月累计充值金额不得高于{month}元。";
        var notice = NoticeMaskCanvas.GetInstance();
        Assert.Equal(("系统提示", expected, 40), (notice.title!.text, notice.text!.text, notice.text.fontSize));
        Assert.Empty(answers);
        notice.button!.onClick.Invoke();
        // Confirming the reminder answers true, unlike the limit notices: it informs and does not
        // refuse.
        Assert.Equal([true], answers);
    }

    [Fact]
    public void Adults_get_no_reminder()
    {
        AntiAddictionScene.Login(AntiAddictionScene.BirthOf(UserType.Adult));
        var answers = new List<bool>();

        QVAccountApi.ShowChildReminder(answers.Add);

        // An adult is answered immediately, with no button to press.
        Assert.Equal([true], answers);
        Assert.False(NoticeMaskCanvas.isActive);
    }
}
