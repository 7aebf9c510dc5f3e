using BenchmarkDotNet.Running;

namespace GameEngine.Benchmarks;

public static class Program
{
    /// <summary>Pick benchmarks with --filter, e.g. <c>dotnet run -c Release -- --filter *FrameLoop*</c>.</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
