using BenchmarkDotNet.Running;

namespace Framework.Benchmarks;

public static class Program
{
    /// <summary>Pick benchmarks with --filter, e.g. <c>dotnet run -c Release -- --filter *GameLoop*</c>.</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
