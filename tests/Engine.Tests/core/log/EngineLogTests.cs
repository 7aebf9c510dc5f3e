/*
 * Checks what EngineLog passes to its listeners and what it echoes to the console. The constructor
 * turns the echo off and collects the entries in _entries, so most tests read the log from there.
 * Tests of the echo go through EchoOf, which redirects the error stream for the length of one
 * action. The log is static, so these tests share the engine collection.
 */
using GameEngine.Tests.support;

namespace GameEngine.Tests.core.log;

[Collection(EngineCollection.Name)]
public sealed class EngineLogTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<(string Message, string Stack, LogType Type)> _entries = new();

    public EngineLogTests()
    {
        // Set once the host exists, because an engine reset turns the echo back on and would undo
        // it.
        EngineLog.WriteToConsole = false;
        EngineLog.MessageReceived += (message, stack, type) => _entries.Add((message, stack, type));
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(LogType.Log, false, false)]
    [InlineData(LogType.Warning, false, false)]
    [InlineData(LogType.Log, true, true)]
    [InlineData(LogType.Warning, true, true)]
    [InlineData(LogType.Error, false, true)]
    [InlineData(LogType.Assert, false, true)]
    public void Stacks_are_captured_for_errors_and_for_plain_lines_only_when_asked(LogType type, bool askForStacks, bool hasStack)
    {
        EngineLog.CaptureStackForLogs = askForStacks;

        EngineLog.Write(type, "line");

        var entry = Assert.Single(_entries);
        Assert.Equal(("line", type), (entry.Message, entry.Type));
        // The test's own name must appear in the stack, which shows that the trace reaches back to
        // the caller of Write.
        if (hasStack)
            Assert.Contains(nameof(Stacks_are_captured_for_errors_and_for_plain_lines_only_when_asked), entry.Stack);
        else
            Assert.Empty(entry.Stack);
    }

    [Fact]
    public void An_exception_carries_its_own_stack_and_threaded_listeners_get_the_same_text()
    {
        var threaded = new List<string>();
        EngineLog.MessageReceivedThreaded += (_, stack, _) => threaded.Add(stack);
        Exception thrown;
        // The exception is really thrown because .NET fills in a stack trace only on a throw.
        try
        {
            throw new InvalidOperationException("broken");
        }
        catch (InvalidOperationException e)
        {
            thrown = e;
        }

        EngineLog.LogException(thrown);

        var entry = Assert.Single(_entries);
        Assert.Equal("System.InvalidOperationException: broken", entry.Message);
        // The entry's stack is the exception's full text, type and message included, not just its
        // frames.
        Assert.Equal(thrown.ToString(), entry.Stack);
        Assert.Equal([thrown.ToString()], threaded);
    }

    [Fact]
    public void A_reset_turns_the_switches_back()
    {
        // The echo is already off from the constructor, so both switches differ from their
        // defaults before the reset.
        EngineLog.CaptureStackForLogs = true;

        Engine.Reset();

        Assert.False(EngineLog.CaptureStackForLogs);
        Assert.True(EngineLog.WriteToConsole);
    }

    /// <summary>The console echo of what <paramref name="write"/> logs, line by line.</summary>
    private static string[] EchoOf(Action write)
    {
        var previous = Console.Error;
        var output = new StringWriter();
        // Replaced before the echo is switched on, so nothing reaches the real error stream.
        Console.SetError(output);
        try
        {
            EngineLog.WriteToConsole = true;
            write();
            // Flushed while the redirect is still in place; lines still waiting would otherwise be
            // missing from the returned text.
            EngineLog.FlushConsole();
        }
        finally
        {
            // Both settings are put back even if the action throws, since they are process-wide
            // and later tests would inherit them.
            EngineLog.WriteToConsole = false;
            Console.SetError(previous);
        }
        return output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void The_console_echo_keeps_the_order_of_lines_from_several_threads()
    {
        var lines = EchoOf(() =>
        {
            EngineLog.Log("one");
            var worker = new Thread(() => EngineLog.LogWarning("two"));
            worker.Start();
            // Joining fixes the order across threads: "two" is logged before "three" is even
            // begun, so any other order comes from the echo.
            worker.Join();
            EngineLog.LogError("three");
        });

        Assert.Equal(["[log] one", "[warning] two", "[error] three"], lines);
    }

    [Fact]
    public void A_quiet_console_echoes_warnings_and_errors_only_while_listeners_still_receive_every_entry()
    {
        // EchoOf changes WriteToConsole only, so this switch stays in force during the action.
        EngineLog.EchoPlainLines = false;

        var lines = EchoOf(() =>
        {
            EngineLog.Log("one");
            EngineLog.LogWarning("two");
            EngineLog.LogError("three");
            EngineLog.LogException(new InvalidOperationException("four"));
        });

        Assert.Equal(["[warning] two", "[error] three", "[exception] System.InvalidOperationException: four"], lines);
        // The plain line is missing from the echo alone; listeners get four entries in the order
        // they were logged.
        Assert.Equal(["one", "two", "three", "System.InvalidOperationException: four"], _entries.Select(e => e.Message));
    }
}
