namespace GameEngine;

/// <summary>
/// Base of everything the engine owns: scene objects, components and assets. Instance ids are positive,
/// unique for the process and never reused; a destroyed object answers every lookup as missing.
/// </summary>
public abstract class EngineObject
{
    private static int _lastInstanceId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref _lastInstanceId);
    }

    /// <summary>Process-unique positive id; 0 means "none" to callers.</summary>
    public int InstanceId { get; }

    /// <summary>The object's name; a component reads and writes its object's.</summary>
    public abstract string Name { get; set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the start of a destroy until it completes, so destroys from inside its callbacks do nothing.</summary>
    internal bool IsBeingDestroyed { get; set; }

    /// <summary>Tears the object down at once; <see cref="Objects"/> decides when this runs.</summary>
    internal abstract void DestroyNow();

    public override string ToString() => $"{Name} ({GetType().Name})";
}
