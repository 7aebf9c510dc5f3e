using System.Globalization;
using System.Text.RegularExpressions;

namespace QV.AccountSystem;

/// <summary>Format checks of the registration and login forms, age bounds of the bands, and local-day helpers.</summary>
public static partial class Utils
{
    private static readonly int[] IdCardWeights = [7, 9, 10, 5, 8, 4, 2, 1, 6, 3, 7, 9, 10, 5, 8, 4, 2, 1];

    /// <summary>Local midnight today.</summary>
    public static DateTime todayStartTime => SystemClock.Current.Now.Date;

    /// <summary>Local midnight tomorrow.</summary>
    public static DateTime todayEndTime => todayStartTime.AddDays(1);

    /// <summary>The local year as decimal text.</summary>
    public static string currentYear => SystemClock.Current.Now.Year.ToString(CultureInfo.InvariantCulture);

    /// <summary>Not empty and exactly 11 characters; the characters themselves are not checked.</summary>
    public static bool CheckPhoneNumberFormat(string? phoneNumber) => !string.IsNullOrEmpty(phoneNumber) && phoneNumber.Length == 11;

    /// <summary>Exactly 6 characters that read as a 32-bit decimal integer.</summary>
    public static bool CheckCodeFormat(string? code) =>
        code is { Length: 6 } && int.TryParse(code, NumberStyles.Integer, CultureInfo.InvariantCulture, out _);

    public static bool CheckRealNameFormat(string? realName) => !string.IsNullOrWhiteSpace(realName);

    /// <summary>
    /// The 18-character resident identity number: birth-date shape, then the ISO 7064 MOD 11-2 check
    /// (weighted sum of all 18 values, "X" counting 10, leaves remainder 1).
    /// </summary>
    public static bool CheckIdCardNumberFormat(string? idCardNumber)
    {
        if (string.IsNullOrEmpty(idCardNumber))
            return false;
        var number = idCardNumber.Trim();
        if (number.Length != 18 || !IdCardPattern().IsMatch(number))
            return false;
        var sum = 0;
        for (var i = 0; i < 18; i++)
        {
            var c = number[i];
            var value = c is 'X' or 'x' ? 10 : c - '0';
            sum += value * IdCardWeights[i];
        }
        return sum % 11 == 1;
    }

    public static string GetIconImageName(LoginType loginType) => loginType switch
    {
        LoginType.WeiXin => "Textures/weixin_2",
        LoginType.QQ => "Textures/qq_2",
        LoginType.Ios => "Textures/ios_2",
        LoginType.Taptap => "Textures/taptap_2",
        _ => "Textures/phone_2",
    };

    public static int GetMinAgeByUserType(UserType type) => type switch
    {
        UserType.Teen => 8,
        UserType.Young => 16,
        UserType.Adult => 18,
        _ => 0,
    };

    public static int GetMaxAgeByUserType(UserType type) => type switch
    {
        UserType.Child => 8,
        UserType.Teen => 16,
        UserType.Young => 18,
        UserType.Adult => int.MaxValue,
        _ => 0,
    };

    // ASCII digits only: \d would also take the digits of other scripts.
    [GeneratedRegex("^[0-9]{6}(18|19|([23][0-9]))[0-9]{2}((0[1-9])|(10|11|12))(([0-2][1-9])|10|20|30|31)[0-9]{3}[0-9Xx]$", RegexOptions.CultureInvariant)]
    private static partial Regex IdCardPattern();
}
