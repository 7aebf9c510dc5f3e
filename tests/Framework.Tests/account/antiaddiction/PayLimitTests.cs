/*
 * Checks whether a payment is allowed for the current account's age band, both as a bare result
 * and through the dialog that explains a refusal. Each test logs in an account with a birth date
 * and a monthly total, then asks about an amount; with no login the unknown band applies. Amounts
 * are in hundredths of a yuan, so 20000 appears as 200 in the notices. The clock is fixed because
 * the bands follow from the birth date and the current day.
 */
using Framework.Tests.account.views;
using QV.AccountSystem;

namespace Framework.Tests.account.antiaddiction;

[Collection(EngineCollection.Name)]
public sealed class PayLimitTests : IDisposable
{
    private readonly AccountCanvasHost _host = new();

    public PayLimitTests()
    {
        // The birth strings are chosen for this date: the teen, born 2014-01-01, is 12 here.
        AntiAddictionScene.SetLocal(_host.Host, new DateTime(2026, 3, 1, 20, 30, 0));
        QVAccountApi.Initialize(new InitializeConfig { url = "http://127.0.0.1:9", appId = "app-7", appKey = "k" });
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Limits are inclusive and the month wins when both are broken. For a teen, 15000 + 6000 =
    /// 21000 exceeds the month's 20000 and 6000 also exceeds the single 5000, yet the month is
    /// reported; 15000 + 5000 = 20000 still passes. A child is refused even for an amount of 0.
    /// </summary>
    [Theory]
    [InlineData(UserType.Teen, 15000, 6000, PayLimitType.ExceedPerMonth)]
    [InlineData(UserType.Teen, 0, 5001, PayLimitType.ExceedPerTransaction)]
    [InlineData(UserType.Teen, 15000, 5000, PayLimitType.None)]
    [InlineData(UserType.Young, 0, 10000, PayLimitType.None)]
    [InlineData(UserType.Young, 35000, 6000, PayLimitType.ExceedPerMonth)]
    [InlineData(UserType.Adult, 1000000, 2000000000, PayLimitType.None)]
    [InlineData(UserType.Unknown, 0, 1, PayLimitType.NotRealName)]
    [InlineData(UserType.Child, 0, 0, PayLimitType.Child)]
    public void The_monthly_total_is_tested_before_the_single_payment(UserType band, int paid, int amount, PayLimitType expected)
    {
        AntiAddictionScene.Login(AntiAddictionScene.BirthOf(band), paid);

        var result = QVAccountApi.CheckPayLimit(amount);

        Assert.Equal((band, expected, paid), (result.userType, result.type, result.totalPaidMonth));
    }

    [Fact]
    public void Limits_come_from_the_applied_remote_configuration()
    {
        AntiAddictionScene.Login(AntiAddictionScene.BirthOf(UserType.Teen));
        // With nothing paid yet, 101 breaks only the single limit of 100 and stays below the
        // month's 300. The bands without configured limits report 0 for both.
        QVAccountApi.UpdateLimitConfig(new RemoteLimitConfig { payLimit815 = 100, payMonthLimit815 = 300, payLimit1617 = 7, payMonthLimit1617 = 9 });

        Assert.Equal(PayLimitType.ExceedPerTransaction, QVAccountApi.CheckPayLimit(101).type);
        Assert.Equal(PayLimitType.None, QVAccountApi.CheckPayLimit(100).type);
        Assert.Equal((7, 9), (QVAccountApi.GetMaxPayAmountPerTransaction(UserType.Young), QVAccountApi.GetMaxPayAmountPerMonth(UserType.Young)));
        Assert.Equal((0, 0), (QVAccountApi.GetMaxPayAmountPerTransaction(UserType.Child), QVAccountApi.GetMaxPayAmountPerMonth(UserType.Unknown)));
    }

    [Fact]
    public void A_sum_beyond_32_bits_still_exceeds_the_month()
    {
        // In 32 bits the sum 2147483637 + 2147483647 would wrap to -12 and look far below the
        // monthly limit.
        AntiAddictionScene.Login(AntiAddictionScene.BirthOf(UserType.Young), int.MaxValue - 10);

        Assert.Equal(PayLimitType.ExceedPerMonth, QVAccountApi.CheckPayLimit(int.MaxValue).type);
    }

    [Fact]
    public void A_negative_amount_is_an_argument_error()
    {
        AntiAddictionScene.Login(AntiAddictionScene.BirthOf(UserType.Teen));
        var answers = new List<bool>();

        Assert.Throws<ArgumentOutOfRangeException>(() => QVAccountApi.CheckPayLimit(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => QVAccountApi.CheckPayLimitWithDialog(-20000, answers.Add));
        Assert.Throws<ArgumentOutOfRangeException>(() => QVAccountApi.PaySuccess(-1));
        // The exception comes before the dialog path does anything: no answer is given and no
        // notice opens.
        Assert.Empty(answers);
        Assert.False(NoticeMaskCanvas.isActive);
    }

    [Fact]
    public void Without_an_account_the_check_uses_the_unknown_band()
    {
        var result = QVAccountApi.CheckPayLimit(100);

        Assert.Equal((UserType.Unknown, PayLimitType.NotRealName, 0), (result.userType, result.type, result.totalPaidMonth));
    }

    /// <summary>
    /// Paid totals are cut to whole yuan, not rounded: 15099 is shown as 150. The second row is one
    /// unit above the single limit of 10000.
    /// </summary>
    [Theory]
    [InlineData(UserType.Teen, 15099, 6000, "尊敬的玩家您好，根据国家相关规定，8周岁以上未满16周岁的用户，单月累计充值额度不得超过200元。本月您已经充值150元。")]
    [InlineData(UserType.Young, 0, 10001, "尊敬的玩家您好，根据国家相关规定，16周岁以上未满18周岁的用户，单次最大充值额度不得超过100元。")]
    [InlineData(UserType.Child, 0, 100, "尊敬的玩家您好，根据国家相关规定，年龄小于8岁的用户不得进行游戏充值。")]
    [InlineData(UserType.Unknown, 0, 100, "尊敬的玩家您好，根据国家相关规定，未完成实名认证的用户不得进行游戏充值。")]
    public void A_refused_payment_shows_its_notice_and_answers_false_once_confirmed(UserType band, int paid, int amount, string text)
    {
        AntiAddictionScene.Login(AntiAddictionScene.BirthOf(band), paid);
        var answers = new List<bool>();

        QVAccountApi.CheckPayLimitWithDialog(amount, answers.Add);

        var notice = NoticeMaskCanvas.GetInstance();
        Assert.True(NoticeMaskCanvas.isActive);
        Assert.Equal(("系统提示", text, 40), (notice.title!.text, notice.text!.text, notice.text.fontSize));
        // The refusal is not answered while the notice is open; pressing its button delivers the
        // single false.
        Assert.Empty(answers);
        notice.button!.onClick.Invoke();
        Assert.Equal([false], answers);
        Assert.False(NoticeMaskCanvas.isActive);
    }

    [Fact]
    public void An_allowed_payment_answers_true_without_a_notice()
    {
        AntiAddictionScene.Login(AntiAddictionScene.BirthOf(UserType.Adult));
        var answers = new List<bool>();

        QVAccountApi.CheckPayLimitWithDialog(999999, answers.Add);
        // A null callback is accepted when the payment is allowed, and adds nothing to the
        // answers.
        QVAccountApi.CheckPayLimitWithDialog(1, null);

        Assert.Equal([true], answers);
        Assert.False(NoticeMaskCanvas.isActive);
    }
}
