/// <summary>A clock in epoch seconds that follows the server's time once it has been given one. Main thread.</summary>
public sealed class UGameTime
{
    private static UGameTime? _instance;

    private int _serverTime;
    private int _serverInitTime;

    static UGameTime() => Engine.AddResetHandler(() => _instance = null);

    public static UGameTime INSTANCE => _instance ??= new UGameTime();

    /// <summary>Starts following <paramref name="serverTime"/> from now; 0 returns to client time.</summary>
    public void InitServerTime(int serverTime)
    {
        _serverTime = serverTime;
        _serverInitTime = serverTime != 0 ? RealSecondsSinceStart() : 0;
    }

    public int GetNowTime() =>
        _serverTime == 0 ? GetNowClientTime() : _serverTime + RealSecondsSinceStart() - _serverInitTime;

    public static int GetNowClientTime() => SystemClock.Current.UtcNow.ToSecondsSinceEpoch();

    public static long GetNowClientMSTime() => SystemClock.Current.UtcNow.ToMillisecondsSinceEpoch();

    private static int RealSecondsSinceStart() => (int)Time.RealtimeSinceStartupAsDouble;
}
