namespace TestSupport;

/// <summary>
/// Engine state is process-wide: every engine-bound test runs in this one collection, never in parallel.
/// xunit finds collection definitions only in the test assembly itself, so each test project compiles this file in.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "Engine";
}
