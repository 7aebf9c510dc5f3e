using System.Runtime.InteropServices;

namespace GameClient;

/// <summary>
/// Turns the first SIGINT or SIGTERM into a quit request that the frame loop takes up on the main thread,
/// so the run ends the way the window's close button ends it (quit callbacks, settings saved). A second
/// signal is left to its default: the process ends at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration _interrupt;
    private readonly PosixSignalRegistration _terminate;
    private int _received;

    public QuitSignals()
    {
        _interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        _terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
    }

    /// <summary>True once a first signal arrived; read by the frame loop.</summary>
    public bool QuitRequested => Volatile.Read(ref _received) > 0;

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _received) > 1)
            return;
        context.Cancel = true;
        Console.Error.WriteLine($"{context.Signal}: quitting (a second signal ends the client at once).");
    }

    public void Dispose()
    {
        _interrupt.Dispose();
        _terminate.Dispose();
    }
}
