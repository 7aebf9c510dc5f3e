namespace QV.AccountSystem;

/// <summary>The play-time check for a band; <see cref="status"/> follows the clock, being evaluated on every read.</summary>
public sealed class TimeLimitResult
{
    public UserType userType;

    public TimelimitStatus status =>
        userType == UserType.Adult || (QVAccountApi.isChildAvaliableTime && QVAccountApi.isAvaliableDay)
            ? TimelimitStatus.None
            : TimelimitStatus.Limit;
}
