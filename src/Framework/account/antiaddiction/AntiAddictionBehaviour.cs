namespace QV.AccountSystem;

/// <summary>
/// Runs the play-time timer and counts play time around the application's pause, resume and quit. Lives on the
/// kept scene object "AntiAddictionBehaviour", created by <see cref="QVAccountApi.StartTimelimitCounter"/>.
/// </summary>
public sealed class AntiAddictionBehaviour : Behaviour
{
    public const string ObjectName = "AntiAddictionBehaviour";

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            QVAccountApi.Offline();
        else
            QVAccountApi.Online();
    }

    protected override void OnApplicationQuit() => QVAccountApi.Offline();
}
