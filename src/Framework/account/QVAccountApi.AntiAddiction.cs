using System.Collections;
using System.Globalization;

namespace QV.AccountSystem;

/// <summary>
/// The anti-addiction side of the hub: pay limits per age band, the play window on play days, the periodic
/// check and the reporting of played seconds. Played time is measured on the engine's real-time clock, so a
/// change of the device clock or its time zone neither inflates nor reverses the count. Main thread only.
/// </summary>
public static partial class QVAccountApi
{
    private const string NoticeTitle = "系统提示";
    private const int NoticeFontSize = 40;
    private const float LoginPollSeconds = 5f;

    private static bool _isOnline;
    private static DateTime _lastOnlineSecondsAddTime;
    private static double _lastOnlineRealtime;
    private static AntiAddictionBehaviour? _behaviour;

    /// <summary>Receives the periodic check's results.</summary>
    public static Action<bool>? timerLimitCallback;

    /// <summary>Whether play time is being counted.</summary>
    public static bool isOnline => _isOnline;

    /// <summary>The local time the uncounted play time started.</summary>
    public static DateTime lastOnlineSecondsAddTime => _lastOnlineSecondsAddTime;

    /// <summary>Open strictly between the window's start and end, in whole seconds since local midnight.</summary>
    public static bool isChildAvaliableTime
    {
        get
        {
            var limits = ActiveLimits;
            var seconds = SecondsSinceMidnight();
            return limits.AvaliableTimeStart < seconds && seconds < limits.AvaliableTimeEnd;
        }
    }

    /// <summary>Seconds until the window closes, never below 0.</summary>
    public static int getChildLeftAvaliableTime => Math.Max(0, ActiveLimits.AvaliableTimeEnd - SecondsSinceMidnight());

    /// <summary>Not a declared working day, and a listed weekday (first three entries) or a holiday.</summary>
    public static bool isAvaliableDay
    {
        get
        {
            if (isUnHoliday)
                return false;
            var weekday = ((int)SystemClock.Current.Now.DayOfWeek + 6) % 7 + 1;
            return IsListedWeekday(ActiveLimits.weekendDay, weekday) || isHoliday;
        }
    }

    public static bool isHoliday => HolidayCache.IsTodayHoliday();

    public static bool isUnHoliday
    {
        get
        {
            var answer = HolidayCache.IsTodayUnHoliday();
            EngineLog.Log(answer ? "HolidayCache.IsTodayUnHoliday()True" : "HolidayCache.IsTodayUnHoliday()False");
            return answer;
        }
    }

    private static AntiAddictionMetaConfigs.Limits ActiveLimits => _limits ??= new AntiAddictionMetaConfigs.Limits();

    private static UserType CurrentBand => QVAccountManager.current?.userType ?? UserType.Unknown;

    public static int GetMaxPayAmountPerTransaction(UserType type) => type switch
    {
        UserType.Teen => ActiveLimits.TeenPayLimit,
        UserType.Young => ActiveLimits.YoungPayLimit,
        UserType.Adult => int.MaxValue,
        _ => 0,
    };

    public static int GetMaxPayAmountPerMonth(UserType type) => type switch
    {
        UserType.Teen => ActiveLimits.TeenMonthPayLimit,
        UserType.Young => ActiveLimits.YoungMonthPayLimit,
        UserType.Adult => int.MaxValue,
        _ => 0,
    };

    /// <summary>The verdict on a payment of <paramref name="payAmount"/> (1/100 yuan) for the current account; the monthly limit is tested first.</summary>
    public static PayLimitResult CheckPayLimit(int payAmount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(payAmount);
        var account = QVAccountManager.current;
        var band = account?.userType ?? UserType.Unknown;
        var paid = account?.userExtraData.totalPaidMonth ?? 0;
        var type = band switch
        {
            UserType.Unknown => PayLimitType.NotRealName,
            UserType.Child => PayLimitType.Child,
            // 64 bits: a large amount must not wrap below the limit.
            _ when (long)payAmount + paid > GetMaxPayAmountPerMonth(band) => PayLimitType.ExceedPerMonth,
            _ when payAmount > GetMaxPayAmountPerTransaction(band) => PayLimitType.ExceedPerTransaction,
            _ => PayLimitType.None,
        };
        return new PayLimitResult { userType = band, type = type, totalPaidMonth = paid };
    }

    /// <summary><c>callback(true)</c> when the payment may go ahead; else a notice, and <c>callback(false)</c> once it is confirmed.</summary>
    public static void CheckPayLimitWithDialog(int payAmount, Action<bool>? callback)
    {
        var result = CheckPayLimit(payAmount);
        if (result.type == PayLimitType.None)
        {
            Guarded.Invoke(callback, true);
            return;
        }
        var band = result.userType;
        var text = result.type switch
        {
            PayLimitType.ExceedPerMonth => Format(
                "尊敬的玩家您好，根据国家相关规定，{0}周岁以上未满{1}周岁的用户，单月累计充值额度不得超过{2}元。本月您已经充值{3}元。",
                Utils.GetMinAgeByUserType(band), Utils.GetMaxAgeByUserType(band), GetMaxPayAmountPerMonth(band) / 100, result.totalPaidMonth / 100),
            PayLimitType.ExceedPerTransaction => Format(
                "尊敬的玩家您好，根据国家相关规定，{0}周岁以上未满{1}周岁的用户，单次最大充值额度不得超过{2}元。",
                Utils.GetMinAgeByUserType(band), Utils.GetMaxAgeByUserType(band), GetMaxPayAmountPerTransaction(band) / 100),
            PayLimitType.Child => "尊敬的玩家您好，根据国家相关规定，年龄小于8岁的用户不得进行游戏充值。",
            _ => "尊敬的玩家您好，根据国家相关规定，未完成实名认证的用户不得进行游戏充值。",
        };
        ShowNotice(text, callback, false);
    }

    /// <summary>Reports a completed payment (1/100 yuan) for the current account; without one nothing is sent.</summary>
    public static void PaySuccess(int payAmount)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(payAmount);
        SyncUserData(0, payAmount);
    }

    public static TimeLimitResult CheckTimeLimit() => new() { userType = CurrentBand };

    /// <summary><c>callback(true)</c> when play is allowed now; else the play-time notice, and <c>callback(false)</c> once it is confirmed.</summary>
    public static void CheckTimeLimitWithDialog(Action<bool>? callback)
    {
        if (CheckTimeLimit().status == TimelimitStatus.Limit)
            ShowNotice(AntiAddictionMetaConfigs.DesChildLimit, callback, false);
        else
            Guarded.Invoke(callback, true);
    }

    /// <summary>Shows a minor the band's limits and the minutes left; <c>callback(true)</c> once confirmed (at once for adults).</summary>
    public static void ShowChildReminder(Action<bool>? callback)
    {
        var band = CurrentBand;
        if (band == UserType.Adult)
        {
            Guarded.Invoke(callback, true);
            return;
        }
        var text = Format(
            "<color=#FFFFFF00>缩进</color>尊敬的玩家您好，您属于{0}周岁以上未满{1}周岁的未成年人，已被纳入防沉迷系统。根据国家相关规定，未成年玩家只能周五周六周日以及节假日的晚上8点到9点进行游戏。目前游戏剩余{2}分钟。充值金额单次不得高于{3}元，每月累计充值金额不得高于{4}元。",
            Utils.GetMinAgeByUserType(band), Utils.GetMaxAgeByUserType(band), getChildLeftAvaliableTime / 60,
            GetMaxPayAmountPerTransaction(band) / 100, GetMaxPayAmountPerMonth(band) / 100);
        ShowNotice(text, callback, true);
    }

    /// <summary>(Re)starts the periodic check on the kept object "AntiAddictionBehaviour"; its results go to <paramref name="callback"/>.</summary>
    public static void StartTimelimitCounter(Action<bool>? callback)
    {
        timerLimitCallback = callback;
        if (!_behaviour.IsAlive())
        {
            var obj = new SceneObject(AntiAddictionBehaviour.ObjectName, typeof(AntiAddictionBehaviour));
            Objects.KeepAcrossSceneLoads(obj);
            _behaviour = obj.GetComponent<AntiAddictionBehaviour>()!;
        }
        _behaviour.StopAllRoutines();
        _behaviour.StartRoutine(TimerRoutine());
    }

    /// <summary>Applies the server's limits, window, play days and play-time text.</summary>
    public static void UpdateLimitConfig(RemoteLimitConfig remoteConfig)
    {
        ArgumentNullException.ThrowIfNull(remoteConfig);
        var limits = ActiveLimits;
        limits.TeenPayLimit = remoteConfig.payLimit815;
        limits.TeenMonthPayLimit = remoteConfig.payMonthLimit815;
        limits.YoungPayLimit = remoteConfig.payLimit1617;
        limits.YoungMonthPayLimit = remoteConfig.payMonthLimit1617;
        limits.weekendDay = remoteConfig.dayOfWeek ?? "";
        limits.AvaliableTimeStart = remoteConfig.avaliableTimeStart;
        limits.AvaliableTimeEnd = remoteConfig.avaliableTimeEnd;
        AntiAddictionMetaConfigs.DesChildLimit = string.IsNullOrEmpty(remoteConfig.descOfLimit)
            ? AntiAddictionMetaConfigs.InitialDesChildLimit
            : remoteConfig.descOfLimit;
    }

    /// <summary>Starts counting play time when it is not counted yet.</summary>
    public static void Online()
    {
        if (_isOnline)
            return;
        LogUtil.LogFormat("Online");
        _isOnline = true;
        Mark();
    }

    /// <summary>Reports the counted play time and stops counting; only while counting with a current account.</summary>
    public static void Offline()
    {
        if (!_isOnline || !QVAccountManager.isLogin)
            return;
        ReportPlayedSeconds();
        _isOnline = false;
        LogUtil.LogFormat("Offline");
    }

    /// <summary>Uploads played seconds and paid amount for the current account; an answer with code 1 updates the account. Not retried.</summary>
    public static void SyncUserData(int addSecond, int addPay)
    {
        if (QVAccountManager.current is not { } account)
            return;
        QVAccountNetwork.UploadData(account.qvId, addSecond, addPay, static answer =>
        {
            if (answer.errcode == ResultCode.Success)
                QVAccountManager.current?.UpdateExtraData(answer.result);
        });
    }

    private static void ReportPlayedSeconds()
    {
        if (!QVAccountManager.isLogin)
            return;
        var elapsed = Time.RealtimeSinceStartupAsDouble - _lastOnlineRealtime;
        var seconds = elapsed <= 0 ? 0 : (int)Math.Min(Math.Floor(elapsed), int.MaxValue);
        if (seconds != 0)
            SyncUserData(seconds, 0);
    }

    private static void Mark()
    {
        _lastOnlineSecondsAddTime = SystemClock.Current.Now;
        _lastOnlineRealtime = Time.RealtimeSinceStartupAsDouble;
    }

    private static IEnumerator TimerRoutine()
    {
        var poll = new WaitForSecondsRealtime(LoginPollSeconds);
        while (true)
        {
            if (!isUserLoginIn)
            {
                yield return poll;
                continue;
            }
            var cfg = config;
            var interval = CurrentBand == UserType.Adult ? cfg?.timerInterval ?? 900 : cfg?.teenTimerInterval ?? 60;
            yield return new WaitForSecondsRealtime(interval);
            Offline();
            Online();
            CheckTimeLimitWithDialog(timerLimitCallback);
        }
    }

    private static void ShowNotice(string text, Action<bool>? callback, bool answer) =>
        NoticeMaskCanvas.Display(new NoticeMaskCanvas.DisplayOptions
        {
            title = NoticeTitle,
            content = text,
            fontSize = NoticeFontSize,
            onViewHide = callback is null ? null : () => callback(answer),
        });

    private static int SecondsSinceMidnight() => (int)(SystemClock.Current.Now.TimeOfDay.Ticks / TimeSpan.TicksPerSecond);

    /// <summary>Whether one of the first three "|"-separated entries is <paramref name="weekday"/>; unreadable entries match nothing.</summary>
    private static bool IsListedWeekday(string? weekendDay, int weekday)
    {
        if (string.IsNullOrEmpty(weekendDay))
            return false;
        var entries = weekendDay.AsSpan();
        for (var i = 0; i < 3; i++)
        {
            var bar = entries.IndexOf('|');
            var entry = bar < 0 ? entries : entries[..bar];
            if (int.TryParse(entry, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var day) && day == weekday)
                return true;
            if (bar < 0)
                return false;
            entries = entries[(bar + 1)..];
        }
        return false;
    }

    private static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    private static void ResetAntiAddictionSide()
    {
        _isOnline = false;
        _lastOnlineSecondsAddTime = default;
        _lastOnlineRealtime = 0;
        _behaviour = null;
        timerLimitCallback = null;
        AntiAddictionMetaConfigs.DesChildLimit = AntiAddictionMetaConfigs.InitialDesChildLimit;
    }
}
