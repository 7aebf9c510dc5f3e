using BenchmarkDotNet.Running;

namespace GameEngine.Benchmarks;

/// <summary>Runs the benchmarks chosen on the command line (for example <c>--filter *StringFormatter*</c>).</summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
