using System.Globalization;

namespace QV.AccountSystem;

/// <summary>
/// One account as this device knows it. Stored as JSON by the account store, which keeps the login code out
/// of the JSON (in the secret store). The age band is derived from the birth string on every read.
/// </summary>
public sealed class QVAccount
{
    [Serialized] private string _qvId = "";
    [Serialized] private LoginType _loginType = LoginType.Unknow;
    [Serialized] private string _idValue = "";
    [Serialized] private string _realNameId = "";
    [Serialized] private string _displayName = "";
    [Serialized] private string _code = "";
    [Serialized] private string _sign = "";
    [Serialized] private string _birthString = "";
    [Serialized] private UserExtraData _userExtraData = new();

    private DateTime? _birthDate;
    private string? _parsedBirthString;

    public string qvId => _qvId;

    public LoginType loginType => _loginType;

    public string idValue => _idValue;

    public string sign => _sign;

    public UserExtraData userExtraData => _userExtraData;

    public string displayName
    {
        get => _displayName;
        set => _displayName = value ?? "";
    }

    public string realNameId
    {
        get => _realNameId;
        set => _realNameId = value ?? "";
    }

    public string code
    {
        get => _code;
        set => _code = value ?? "";
    }

    public string idType => _loginType switch
    {
        LoginType.WeiXin => "weixin",
        LoginType.QQ => "qq",
        LoginType.Ios => "ios",
        LoginType.Phone => "phone",
        LoginType.Taptap => "taptap",
        _ => "unknow",
    };

    public bool isRealNameUser => !string.IsNullOrEmpty(_realNameId);

    /// <summary>The age band from the birth date and today's local date; 18 is reached on the birthday itself.</summary>
    public UserType userType
    {
        get
        {
            if (BirthDate() is not { } birth)
                return UserType.Unknown;
            var today = SystemClock.Current.Now;
            // Single precision, in this order: the bands' boundaries depend on it.
            var age = (today.Month - birth.Month) / 12f;
            age += today.Year - birth.Year;
            age += (today.Day - birth.Day) / 365f;
            return age < 8 ? UserType.Child : age < 16 ? UserType.Teen : age < 18 ? UserType.Young : UserType.Adult;
        }
    }

    public static QVAccount FromDAO(QVAccountDAO dao)
    {
        ArgumentNullException.ThrowIfNull(dao);
        var account = new QVAccount { _sign = dao.sign ?? "" };
        account.UpdateFromDAO(dao);
        return account;
    }

    /// <summary>Takes the server's id, login kind, id value and real-name id; the stored signature stays.</summary>
    public void UpdateFromDAO(QVAccountDAO dao)
    {
        ArgumentNullException.ThrowIfNull(dao);
        _qvId = dao.qvId ?? "";
        _loginType = GetLoginType(dao.idType);
        _idValue = dao.idValue ?? "";
        _realNameId = dao.realNameId ?? "";
    }

    public static LoginType GetLoginType(string? idType) => idType switch
    {
        "weixin" => LoginType.WeiXin,
        "qq" => LoginType.QQ,
        "ios" => LoginType.Ios,
        "phone" => LoginType.Phone,
        "taptap" => LoginType.Taptap,
        _ => LoginType.Unknow,
    };

    /// <summary>Copies the server's counters of this account (another account's are ignored) and saves the store.</summary>
    public void UpdateExtraData(UserDAO userDAO)
    {
        ArgumentNullException.ThrowIfNull(userDAO);
        if (userDAO.qvId != _qvId)
            return;
        _realNameId = userDAO.realNameId ?? "";
        var extra = _userExtraData;
        extra.birth = userDAO.birth ?? "";
        extra.guestOnlineSeconds = userDAO.guestOnlineSeconds;
        extra.guestOnlineSecondsExpiredTime = userDAO.guestOnlineSecondsExpiredTime;
        extra.onlineSeconds = userDAO.onlineSeconds;
        extra.totalPaidMonth = userDAO.totalPaidMonth;
        extra.onlineSecondsExpiredTime = userDAO.onlineSecondsExpiredTime;
        extra.totalPaidMonthExpiredTime = userDAO.totalPaidMonthExpiredTime;
        extra.pi = userDAO.pi ?? "";
        _birthString = extra.birth;
        BirthDate();
        QVAccountManager.Save();
    }

    public void AddOnlineSeconds(int seconds)
    {
        _userExtraData.guestOnlineSeconds += seconds;
        _userExtraData.onlineSeconds += seconds;
    }

    public void AddPayAmount(int amount) => _userExtraData.totalPaidMonth += amount;

    /// <summary>The parsed birth date, parsed again whenever the birth string changed; null when unknown.</summary>
    private DateTime? BirthDate()
    {
        if (_parsedBirthString == _birthString)
            return _birthDate;
        _parsedBirthString = _birthString;
        _birthDate = Parse(_birthString);
        return _birthDate;
    }

    private static DateTime? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return null;
        try
        {
            if (text.Length < 8)
                throw new FormatException("the birth string is shorter than yyyyMMdd");
            var year = int.Parse(text.AsSpan(0, 4), NumberStyles.None, CultureInfo.InvariantCulture);
            var month = int.Parse(text.AsSpan(4, 2), NumberStyles.None, CultureInfo.InvariantCulture);
            var day = int.Parse(text.AsSpan(6, 2), NumberStyles.None, CultureInfo.InvariantCulture);
            return new DateTime(year, month, day);
        }
        catch (Exception e) when (e is FormatException or ArgumentOutOfRangeException)
        {
            // A birth date is part of the identity number: the log gets the failure and the length only.
            EngineLog.LogError($"Account birth date cannot be parsed: {e.GetType().Name}");
            EngineLog.LogError($"birth string of {text.Length} characters");
            return null;
        }
    }
}
