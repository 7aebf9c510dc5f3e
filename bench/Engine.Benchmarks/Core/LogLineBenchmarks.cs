using BenchmarkDotNet.Attributes;

namespace GameEngine.Benchmarks;

/// <summary>
/// One plain info line through the engine log, beside its floor: formatting the same console text. With the console
/// echo on (into a null writer, so the background thread's real work is done without flooding the output) and off.
/// </summary>
[MemoryDiagnoser]
public class LogLineBenchmarks
{
    // A field, not a constant: the compiler would fold the floor's concatenation of a constant.
    private readonly string _message = "[Loading][pack ui_main ready in 12 ms]";
    private HeadlessHost _host = null!;
    private TextWriter _previousError = null!;

    [Params(true, false)]
    public bool Console { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _previousError = System.Console.Error;
        System.Console.SetError(TextWriter.Null);
        EngineLog.WriteToConsole = Console;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        EngineLog.FlushConsole();
        System.Console.SetError(_previousError);
        _host.Dispose();
    }

    [Benchmark(Baseline = true)]
    public string FormatSameText() => "[log] " + _message;

    [Benchmark]
    public void PlainInfoLine() => EngineLog.Log(_message);
}
