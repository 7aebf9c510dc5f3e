/*
 * Checks the rules inside the account records: age bands, login kinds, the order of the account
 * history, extra data and the stored JSON layout. Records are mostly built from stored JSON, and
 * where age matters a HeadlessHost supplies a fixed clock, so results do not depend on the day the
 * tests run.
 */
using Framework.Tests.support;
using QV.AccountSystem;

namespace Framework.Tests.account;

[Collection(EngineCollection.Name)]
public sealed class AccountRecordTests
{
    /// <summary>
    /// Goes through JSON to fill the stored members directly. Login type 3 is LoginType.Phone,
    /// which the history test relies on.
    /// </summary>
    private static QVAccount Account(string qvId, string birth = "") =>
        JsonRecord.FromJson<QVAccount>($$"""{"_qvId":"{{qvId}}","_loginType":3,"_birthString":"{{birth}}"}""");

    /// <summary>
    /// The rows sit on both sides of the 18th, 16th and 8th birthdays; the birthday itself already
    /// counts as the higher age. In the third row 20:00 UTC on the 14th plus eight hours is 04:00
    /// on the 15th, so the user is already 18.
    /// </summary>
    [Theory]
    [InlineData("20080315", "2026-03-15T12:00:00", 0, UserType.Adult)]
    [InlineData("20080315", "2026-03-14T12:00:00", 0, UserType.Young)]
    [InlineData("20080315", "2026-03-14T20:00:00", 8, UserType.Adult)]
    [InlineData("20100315", "2026-03-15T12:00:00", 0, UserType.Young)]
    [InlineData("20100315", "2026-03-14T12:00:00", 0, UserType.Teen)]
    [InlineData("20180315", "2026-03-15T12:00:00", 0, UserType.Teen)]
    [InlineData("20180315", "2026-03-14T12:00:00", 0, UserType.Child)]
    [InlineData("", "2026-03-15T12:00:00", 0, UserType.Unknown)]
    public void The_age_band_follows_the_local_date(string birth, string utcNow, int localOffsetHours, UserType band)
    {
        using var host = new HeadlessHost(DateTime.Parse(utcNow, System.Globalization.CultureInfo.InvariantCulture));
        host.SystemClock.LocalOffset = TimeSpan.FromHours(localOffsetHours);

        Assert.Equal(band, Account("qv-1", birth).userType);
    }

    /// <summary>
    /// One row is too short, one holds a letter, and one has eight digits but names 31 February.
    /// </summary>
    [Theory]
    [InlineData("2008")]
    [InlineData("2008x315")]
    [InlineData("20080231")]
    public void A_birth_string_that_does_not_parse_is_unknown_and_logged_by_its_length_only(string birth)
    {
        using var host = new HeadlessHost();
        using var logs = new LogCapture();

        Assert.Equal(UserType.Unknown, Account("qv-1", birth).userType);
        host.Step();

        Assert.Equal(2, logs.Errors.Count());
        Assert.Equal($"birth string of {birth.Length} characters", logs.Errors.Last());
        // Four characters is the length of the shortest row, so the slice is valid for each, and
        // it catches a logged year as well as the whole string.
        Assert.DoesNotContain(logs.Messages, m => m.Contains(birth[..4]));
    }

    /// <summary>
    /// Matching is case-sensitive, so "WeiXin" is unknown. It reads back as "unknow", not as the
    /// text that was received.
    /// </summary>
    [Theory]
    [InlineData("weixin", LoginType.WeiXin, "weixin")]
    [InlineData("qq", LoginType.QQ, "qq")]
    [InlineData("ios", LoginType.Ios, "ios")]
    [InlineData("phone", LoginType.Phone, "phone")]
    [InlineData("taptap", LoginType.Taptap, "taptap")]
    [InlineData("WeiXin", LoginType.Unknow, "unknow")]
    [InlineData(null, LoginType.Unknow, "unknow")]
    public void Server_login_kinds_map_exactly(string? idType, LoginType type, string readBack)
    {
        Assert.Equal(type, QVAccount.GetLoginType(idType));
        Assert.Equal(readBack, QVAccount.FromDAO(new QVAccountDAO { qvId = "q", idType = idType }).idType);
    }

    /// <summary>
    /// The account trades places with the first entry; the others do not shift. M at index 2 swaps
    /// with K, giving M,L,K,N. P is new, so it is appended after N and then swapped with K, giving
    /// P,L,M,N,K.
    /// </summary>
    [Theory]
    [InlineData("M", "M,L,K,N")]
    [InlineData("P", "P,L,M,N,K")]
    [InlineData("K", "K,L,M,N")]
    public void Updating_the_history_swaps_the_account_to_the_front(string qvId, string order)
    {
        var list = JsonRecord.FromJson<QVAccountList>(
            """{"_histroyAccounts":[{"_qvId":"K","_loginType":3},{"_qvId":"L"},{"_qvId":"M"},{"_qvId":"N"}]}""");
        Assert.Equal("K,L,M,N", string.Join(",", list.histroyAccounts.Select(a => a.qvId)));

        list.UpdateAccount(Account(qvId));
        Assert.Equal(order, string.Join(",", list.histroyAccounts.Select(a => a.qvId)));

        // An id that is not in the list must leave the order alone, for ordering and for deleting.
        list.OrderList("Z");
        list.DeleteAccount("Z");
        Assert.Equal(order, string.Join(",", list.histroyAccounts.Select(a => a.qvId)));
        // In the M and P rows K is a phone account too, so this also expects the lookup to return
        // the entry nearest the front.
        Assert.Equal(qvId, list.GetAccountByID(LoginType.Phone, "")!.qvId);
    }

    [Fact]
    public void Extra_data_of_another_account_is_ignored_and_its_own_resets_the_birth_date()
    {
        using var host = new HeadlessHost(new DateTime(2026, 3, 15, 12, 0, 0, DateTimeKind.Utc));
        var account = Account("qv-1");

        account.UpdateExtraData(new UserDAO { qvId = "qv-2", birth = "20080315", onlineSeconds = 10 });
        Assert.Equal((UserType.Unknown, 0), (account.userType, account.userExtraData.onlineSeconds));

        // The band was already read as Unknown above, so it must be worked out again from the new
        // birth date, which makes the user exactly 8 on the host's date. Online time becomes 10 +
        // 5, the guest counter starts from zero and reaches 5, and payments become 500 + 100.
        account.UpdateExtraData(new UserDAO { qvId = "qv-1", realNameId = "rn", birth = "20180315", onlineSeconds = 10, totalPaidMonth = 500, pi = "p" });
        account.AddOnlineSeconds(5);
        account.AddPayAmount(100);
        Assert.Equal((UserType.Teen, "rn", 15, 5, 600, "p"),
            (account.userType, account.realNameId, account.userExtraData.onlineSeconds, account.userExtraData.guestOnlineSeconds, account.userExtraData.totalPaidMonth, account.userExtraData.pi));
    }

    [Fact]
    public void An_account_is_stored_with_its_members_in_order()
    {
        var json = JsonRecord.ToJson(QVAccount.FromDAO(new QVAccountDAO { qvId = "q", idType = "qq", idValue = "o", sign = "s" }));

        // The prefix fixes member names and order. Login kind "qq" is stored as the number 1, and
        // text the server did not supply is written as an empty string, not as null.
        Assert.StartsWith("""{"_qvId":"q","_loginType":1,"_idValue":"o","_realNameId":"","_displayName":"","_code":"","_sign":"s","_birthString":"","_userExtraData":{"birth":"",""", json);
    }
}
