namespace Framework.Tests.Support;

/// <summary>Collects the engine log entries written on the main thread while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    public LogCapture()
    {
        EngineLog.MessageReceived += OnMessage;
    }

    public List<(string Message, LogType Type)> Entries { get; } = new();

    public IEnumerable<string> Errors => Entries.Where(e => e.Type is LogType.Error or LogType.Exception).Select(e => e.Message);

    private void OnMessage(string message, string stack, LogType type) => Entries.Add((message, type));

    public void Dispose() => EngineLog.MessageReceived -= OnMessage;
}
