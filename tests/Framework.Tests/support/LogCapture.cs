namespace Framework.Tests.support;

/// <summary>Collects the engine log entries delivered on the main thread. Create it after the host (a reset drops listeners).</summary>
public sealed class LogCapture : IDisposable
{
    public LogCapture() => EngineLog.MessageReceived += OnMessage;

    public List<(string Message, string StackTrace, LogType Type)> Entries { get; } = new();

    public IEnumerable<string> Messages => Entries.Select(e => e.Message);

    public IEnumerable<string> Errors => Entries.Where(e => e.Type is LogType.Error or LogType.Exception).Select(e => e.Message);

    public void Dispose() => EngineLog.MessageReceived -= OnMessage;

    private void OnMessage(string message, string stackTrace, LogType type) => Entries.Add((message, stackTrace, type));
}
