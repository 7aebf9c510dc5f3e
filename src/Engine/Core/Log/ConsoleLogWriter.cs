using System.Collections.Concurrent;

namespace GameEngine;

/// <summary>
/// Echoes log lines to standard error from one background thread, so a writer only queues its line and never
/// waits on the console or on other writers. Lines keep their order; <see cref="Flush"/> writes what is queued
/// before returning (the process's exit and an unhandled exception call it, so the last lines are not lost).
/// </summary>
internal static class ConsoleLogWriter
{
    private static readonly ConcurrentQueue<string> Lines = new();
    private static readonly ManualResetEventSlim Wake = new();
    private static readonly object WriteLock = new();
    private static int _signalled;
    private static int _started;

    public static void Enqueue(string line)
    {
        Lines.Enqueue(line);
        if (Volatile.Read(ref _started) == 0)
            Start();
        if (Interlocked.CompareExchange(ref _signalled, 1, 0) == 0)
            Wake.Set();
    }

    /// <summary>Writes every queued line on the calling thread.</summary>
    public static void Flush()
    {
        lock (WriteLock)
            WriteQueued();
    }

    private static void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) == 1)
            return;
        AppDomain.CurrentDomain.ProcessExit += static (_, _) => Flush();
        AppDomain.CurrentDomain.UnhandledException += static (_, _) => Flush();
        new Thread(Run) { IsBackground = true, Name = "Engine log console" }.Start();
    }

    private static void Run()
    {
        while (true)
        {
            Wake.Wait();
            Wake.Reset();
            Volatile.Write(ref _signalled, 0);
            lock (WriteLock)
                WriteQueued();
        }
    }

    private static void WriteQueued()
    {
        if (Lines.IsEmpty)
            return;
        try
        {
            var error = Console.Error;
            while (Lines.TryDequeue(out var line))
                error.WriteLine(line);
            error.Flush();
        }
        catch (IOException)
        {
            // Standard error is gone (closed pipe): there is nowhere left to report to, so the lines are dropped.
            Lines.Clear();
        }
    }
}
