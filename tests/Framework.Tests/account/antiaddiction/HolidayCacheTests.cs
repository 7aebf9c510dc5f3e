/*
 * Checks a calendar of holidays and working days that is kept per year in the key-value settings,
 * along with its cached answers for today. The constructor runs a headless host over a temporary
 * folder and sets local noon on 2026-10-01, so calls without a year work on 2026. The tests then
 * write settings, update the lists, move the clock or replace the host over the same folder.
 */
using QV.AccountSystem;

namespace Framework.Tests.account.antiaddiction;

[Collection(EngineCollection.Name)]
public sealed class HolidayCacheTests : IDisposable
{
    private readonly TempFolder _root = new();
    private HeadlessHost _host;

    public HolidayCacheTests()
    {
        _host = new HeadlessHost(root: _root.Path);
        AntiAddictionScene.SetLocal(_host, new DateTime(2026, 10, 1, 12, 0, 0));
    }

    public void Dispose()
    {
        // The host goes before the folder it was rooted in.
        _host.Dispose();
        _root.Dispose();
    }

    [Fact]
    public void A_year_is_read_from_its_settings_on_first_use()
    {
        KeyValueSettings.SetString("_anti_addiction_holiday_2027", "0101,0102");
        KeyValueSettings.SetString("_anti_addiction_un_holiday_2027", "0104");

        Assert.True(HolidayCache.IsHoliday("2027", "0102"));
        Assert.False(HolidayCache.IsHoliday("2027", "0104"));
        Assert.True(HolidayCache.IsUnHoliday("2027", "0104"));
        Assert.False(HolidayCache.IsHoliday("2028", "0101"));
        // Without a year the clock's year, 2026, is used, so the 0102 listed for 2027 does not
        // count.
        Assert.False(HolidayCache.IsHoliday("0102"));
    }

    [Fact]
    public void Update_stores_this_years_days_joined_by_commas()
    {
        HolidayCache.Update(["1001", "1002"], null);

        Assert.Equal("1001,1002", KeyValueSettings.GetString("_anti_addiction_holiday_2026"));
        Assert.True(KeyValueSettings.HasKey("_anti_addiction_un_holiday_2026"));
        // A null list is stored as an empty string, not left out; a missing key would give
        // "unset".
        Assert.Equal("", KeyValueSettings.GetString("_anti_addiction_un_holiday_2026", "unset"));
        Assert.True(HolidayCache.IsHoliday("1002"));
        Assert.False(HolidayCache.IsUnHoliday("1002"));
    }

    [Fact]
    public void Update_expires_todays_cached_answers()
    {
        // This query fills today's cache with false; without it there would be nothing for Update
        // to expire.
        Assert.False(HolidayCache.IsTodayHoliday());

        HolidayCache.Update(["1001"], ["1001"]);

        Assert.True(HolidayCache.IsTodayHoliday());
        Assert.True(HolidayCache.IsTodayUnHoliday());
    }

    [Fact]
    public void Todays_answers_are_recomputed_after_local_midnight()
    {
        HolidayCache.Update(["1002"], null);
        AntiAddictionScene.SetLocal(_host, new DateTime(2026, 10, 1, 23, 59, 59));
        Assert.False(HolidayCache.IsTodayHoliday());

        // 23:59:59 plus 1.5 seconds is past midnight on 10-02, the listed day.
        _host.Step(1.5);

        Assert.True(HolidayCache.IsTodayHoliday());
    }

    [Fact]
    public void The_calendar_survives_an_engine_restart()
    {
        HolidayCache.Update(["1001", "1002"], ["1010"]);

        _host.Dispose();
        // The new host gets the same folder, so only stored settings can carry the lists over. The
        // field is reassigned so that Dispose releases this host.
        _host = new HeadlessHost(root: _root.Path);
        AntiAddictionScene.SetLocal(_host, new DateTime(2026, 10, 10, 12, 0, 0));

        Assert.True(HolidayCache.IsHoliday("1002"));
        Assert.True(HolidayCache.IsTodayUnHoliday());
        Assert.False(HolidayCache.IsTodayHoliday());
    }
}
