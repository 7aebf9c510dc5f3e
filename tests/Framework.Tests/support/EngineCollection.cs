namespace Framework.Tests.support;

/// <summary>Engine state is process-wide: every engine-bound test runs in this one collection, never in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineCollection
{
    public const string Name = "Engine";
}
