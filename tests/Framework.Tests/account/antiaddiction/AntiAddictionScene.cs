using QV.AccountSystem;

namespace Framework.Tests.account.antiaddiction;

/// <summary>Sets the local wall clock (at UTC+8) and makes an account of a given birth date and monthly total current.</summary>
public static class AntiAddictionScene
{
    public static readonly TimeSpan China = TimeSpan.FromHours(8);

    public static void SetLocal(HeadlessHost host, DateTime local)
    {
        host.SystemClock.LocalOffset = China;
        host.SystemClock.UtcNow = DateTime.SpecifyKind(local - China, DateTimeKind.Utc);
    }

    /// <summary>The current account: a phone login with this birth string ("" for none) and paid total this month.</summary>
    public static QVAccount Login(string birth, int totalPaidMonth = 0, string qvId = "qv-1")
    {
        var answer = new AccountResponse
        {
            errcode = ResultCode.Success,
            result = { qvId = qvId, idType = "phone", idValue = "13800000000", sign = "sig", realNameId = "rn-1" },
        };
        QVAccountManager.LoginPhoneSuccess(answer, "482113");
        var account = QVAccountManager.current!;
        account.UpdateExtraData(new UserDAO { qvId = qvId, realNameId = "rn-1", birth = birth, totalPaidMonth = totalPaidMonth });
        return account;
    }

    /// <summary>Birth strings that fall in each band on 2026-03-01.</summary>
    public static string BirthOf(UserType band) => band switch
    {
        UserType.Child => "20220101",
        UserType.Teen => "20140101",
        UserType.Young => "20090101",
        UserType.Adult => "19900101",
        _ => "",
    };
}
