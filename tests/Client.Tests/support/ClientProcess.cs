/*
 * Starts the built client through dotnet, collects its two output streams in the background and
 * lets a test wait for a line, send a signal or wait for the end. Reader callbacks append to the
 * string builders on other threads. Each builder is also the lock that guards it, and an append
 * wakes a thread waiting on that builder. Run covers the plain case of start, wait and read; tests
 * that act on a live client use Start and dispose the result.
 */
using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;

namespace GameClient.Tests.support;

/// <summary>
/// The built client run as a child process with a set environment: no display, and a fresh HOME in a temporary
/// folder unless a test says otherwise. Output is collected line by line so a test can wait for a line.
/// </summary>
public sealed partial class ClientProcess : IDisposable
{
    /// <summary>
    /// Bounds each wait on the client, so a hung child fails the test instead of blocking the test
    /// run.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    /// <summary>
    /// Removed from the inherited environment first, so the developer's own desktop session cannot
    /// change a result.
    /// </summary>
    private static readonly string[] Cleared = ["DISPLAY", "WAYLAND_DISPLAY", "XDG_DATA_HOME", "XDG_CACHE_HOME"];

    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly StringBuilder _error = new();

    private ClientProcess(Process process)
    {
        _process = process;
        // Handlers are attached before reading begins, so no early line is missed.
        _process.OutputDataReceived += (_, e) => Append(_output, e.Data);
        _process.ErrorDataReceived += (_, e) => Append(_error, e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>
    /// The path is stored in the test assembly as metadata under this key; without the entry, First
    /// throws.
    /// </summary>
    public static string ClientPath { get; } = typeof(ClientProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .First(a => a.Key == "ClientPath").Value!;

    public string Output => Read(_output);

    public string Error => Read(_error);

    /// <summary>Starts the client; <paramref name="environment"/> sets variables (null removes one).</summary>
    public static ClientProcess Start(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetTempPath(),
        };
        // The client's path must come first: dotnet takes what follows it as the client's own
        // arguments.
        start.ArgumentList.Add(ClientPath);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        foreach (var name in Cleared)
            start.Environment.Remove(name);
        // Applied after the clearing, so a test can put back a cleared variable such as DISPLAY.
        foreach (var (name, value) in environment)
        {
            if (value is null)
                start.Environment.Remove(name);
            else
                start.Environment[name] = value;
        }
        return new ClientProcess(Process.Start(start)!);
    }

    /// <summary>Runs the client to its end and returns its exit code.</summary>
    public static (int ExitCode, ClientProcess Client) Run(IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        var client = Start(environment, args);
        return (client.WaitForExit(), client);
    }

    public int WaitForExit()
    {
        if (!_process.WaitForExit(Patience))
            throw new TimeoutException($"The client did not end. Output: {Output} Errors: {Error}");
        // The wait with a time limit can return while output is still being delivered. This one
        // also waits for both streams to end, so Output and Error are complete afterwards.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Waits until standard output holds <paramref name="text"/>.</summary>
    public void WaitForOutput(string text)
    {
        var deadline = DateTime.UtcNow + Patience;
        lock (_output)
        {
            while (!_output.ToString().Contains(text, StringComparison.Ordinal))
            {
                // The text is searched for before this check, so a client that wrote it and then
                // ended still passes. Reading Error takes the second lock while the first is held;
                // no code here takes them in the opposite order.
                if (_process.HasExited || DateTime.UtcNow > deadline)
                    throw new InvalidOperationException($"The client never wrote '{text}'. Output: {_output} Errors: {Error}");
                // Wait releases the lock so that the reader can append. The 200 ms limit makes the
                // loop look again even without new output, which is how an ended client or a
                // passed deadline is noticed.
                Monitor.Wait(_output, TimeSpan.FromMilliseconds(200));
            }
        }
    }

    public void Signal(PosixSignal signal)
    {
        var number = signal switch
        {
            PosixSignal.SIGINT => 2,
            PosixSignal.SIGTERM => 15,
            _ => throw new ArgumentOutOfRangeException(nameof(signal)),
        };
        // kill returns 0 on success; otherwise the error number is available because the import
        // sets SetLastError.
        if (kill(_process.Id, number) != 0)
            throw new InvalidOperationException($"Could not signal the client: errno {Marshal.GetLastPInvokeError()}.");
    }

    public void Dispose()
    {
        // A client that is still running, for example after a failed assertion, is ended here so
        // it does not outlive its test.
        if (!_process.HasExited)
            _process.Kill();
        _process.Dispose();
    }

    private static void Append(StringBuilder to, string? line)
    {
        // A null line marks the end of the stream and carries no text.
        if (line is null)
            return;
        lock (to)
        {
            to.AppendLine(line);
            Monitor.PulseAll(to);
        }
    }

    private static string Read(StringBuilder from)
    {
        lock (from)
            return from.ToString();
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int signal);
}
