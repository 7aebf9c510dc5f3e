/*
 * Checks the format helpers for account input and the lookups by login kind and age band. These
 * are plain calls without a host or account, so the class stays outside the engine collection. The
 * checks take null as invalid instead of throwing.
 */
using QV.AccountSystem;

namespace Framework.Tests.account.antiaddiction;

public sealed class UtilsTests
{
    /// <summary>
    /// Surrounding white space and a lower-case x are accepted, but digits outside ASCII are not.
    /// In the valid number the first 17 digits give a weighted sum of 167; X counts as 10, making
    /// 177, which leaves the required remainder 1 modulo 11. Ending in 1 instead gives 168 and
    /// remainder 3.
    /// </summary>
    [Theory]
    [InlineData("11010519491231002X", true)]
    [InlineData("11010519491231002x", true)]
    [InlineData("  11010519491231002X \t", true)]
    [InlineData("110105194912310021", false)]
    [InlineData("11010519491231002", false)]
    [InlineData("110105194913310021", false)]
    [InlineData("١١٠١٠٥19491231002X", false)]
    [InlineData("11010519491231002X1", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Identity_numbers_need_the_date_shape_and_the_check_character(string? number, bool valid) =>
        Assert.Equal(valid, Utils.CheckIdCardNumberFormat(number));

    [Fact]
    public void A_month_of_13_fails_even_with_a_correct_check_character()
    {
        // 110105194913310021 carries its own correct MOD 11-2 character: only the month shape rejects it.
        var weights = new[] { 7, 9, 10, 5, 8, 4, 2, 1, 6, 3, 7, 9, 10, 5, 8, 4, 2, 1 };
        var number = "110105194913310021";
        var sum = 0;
        // The check character is included with weight 1, so a correct number leaves remainder 1;
        // here the sum is 177 = 16 * 11 + 1.
        for (var i = 0; i < 18; i++)
            sum += (number[i] - '0') * weights[i];
        Assert.Equal(1, sum % 11);
        Assert.False(Utils.CheckIdCardNumberFormat(number));
    }

    /// <summary>
    /// Leading zeros are fine, since both the length and the parse are tested: 12345a has the
    /// length but does not parse.
    /// </summary>
    [Theory]
    [InlineData("123456", true)]
    [InlineData("000001", true)]
    [InlineData("12345", false)]
    [InlineData("12345a", false)]
    [InlineData("1234567", false)]
    [InlineData(null, false)]
    public void Codes_are_six_characters_that_read_as_an_integer(string? code, bool valid) =>
        Assert.Equal(valid, Utils.CheckCodeFormat(code));

    /// <summary>
    /// Only the length is tested, so eleven letters pass as well.
    /// </summary>
    [Theory]
    [InlineData("13800000000", true)]
    [InlineData("abcdefghijk", true)]
    [InlineData("1380000000", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Phone_numbers_are_any_eleven_characters(string? phone, bool valid) =>
        Assert.Equal(valid, Utils.CheckPhoneNumberFormat(phone));

    [Theory]
    [InlineData("张三", true)]
    [InlineData(" \t", false)]
    [InlineData(null, false)]
    public void Real_names_need_more_than_white_space(string? name, bool valid) =>
        Assert.Equal(valid, Utils.CheckRealNameFormat(name));

    /// <summary>
    /// Values outside the enum, such as -1 and 9, fall back to the phone icon.
    /// </summary>
    [Theory]
    [InlineData(0, "Textures/weixin_2")]
    [InlineData(1, "Textures/qq_2")]
    [InlineData(2, "Textures/ios_2")]
    [InlineData(3, "Textures/phone_2")]
    [InlineData(4, "Textures/taptap_2")]
    [InlineData(-1, "Textures/phone_2")]
    [InlineData(9, "Textures/phone_2")]
    public void Icons_by_login_kind(int loginType, string path) => Assert.Equal(path, Utils.GetIconImageName((LoginType)loginType));

    /// <summary>
    /// Each maximum is exclusive and equals the next band's minimum: 8 belongs to the teens. Adults
    /// have no upper bound, and the unknown band is empty.
    /// </summary>
    [Theory]
    [InlineData(UserType.Child, 0, 8)]
    [InlineData(UserType.Teen, 8, 16)]
    [InlineData(UserType.Young, 16, 18)]
    [InlineData(UserType.Adult, 18, int.MaxValue)]
    [InlineData(UserType.Unknown, 0, 0)]
    public void Age_bounds_by_band(UserType band, int min, int max) =>
        Assert.Equal((min, max), (Utils.GetMinAgeByUserType(band), Utils.GetMaxAgeByUserType(band)));
}
