using System.Diagnostics.CodeAnalysis;

namespace GameEngine;

/// <summary>
/// One run of the engine between two resets. Work begun in a session carries it; once <see cref="Engine.Reset"/>
/// ends the session, that work's hand-overs to the main thread are dropped and its <see cref="Ending"/> token is
/// cancelled, so nothing started under one host reaches the next.
/// </summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "The reset that ends a session cancels its source; work of the ended session still reads and links the token, and a cancelled source without a timer holds nothing to release.")]
public sealed class EngineSession
{
    private readonly CancellationTokenSource _ending = new();

    internal EngineSession(long generation)
    {
        Generation = generation;
        SynchronizationContext = new EngineSynchronizationContext(this);
    }

    /// <summary>Counts sessions from 1; each reset starts the next.</summary>
    public long Generation { get; }

    /// <summary>True until the reset that ends this session; safe to read on any thread.</summary>
    public bool IsCurrent => ReferenceEquals(Engine.Session, this);

    /// <summary>Cancelled when the session ends; background work links to it to stop early.</summary>
    public CancellationToken Ending => _ending.Token;

    /// <summary>The main-thread context whose posts belong to this session.</summary>
    public EngineSynchronizationContext SynchronizationContext { get; }

    internal void End()
    {
        try
        {
            _ending.Cancel();
        }
        catch (AggregateException e)
        {
            EngineLog.LogException(e);
        }
    }
}
