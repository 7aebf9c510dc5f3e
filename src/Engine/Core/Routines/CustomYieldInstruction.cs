namespace GameEngine;

/// <summary>A wait of your own: the routine resumes once <see cref="KeepWaiting"/> turns false (checked once a frame).</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool KeepWaiting { get; }
}
