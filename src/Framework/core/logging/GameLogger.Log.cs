public sealed partial class GameLogger
{
    /// <summary>One captured engine log entry.</summary>
    public sealed class Log(string condition, string stackTrace, LogType type, string time)
    {
        public string Condition { get; } = condition;

        public string StackTrace { get; } = stackTrace;

        public LogType Type { get; } = type;

        /// <summary>Local time of capture, "HH:mm:ss.fff".</summary>
        public string Time { get; } = time;
    }
}
