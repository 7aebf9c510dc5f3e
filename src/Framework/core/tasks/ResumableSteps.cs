using System.Collections;

/// <summary>
/// An enumerator the engine cannot dispose: stopping its routine (the object deactivated) leaves it where it
/// was, so starting it again goes on with its next step. For step lists that hold no resources.
/// </summary>
internal sealed class ResumableSteps(IEnumerator steps) : IEnumerator
{
    public object? Current => steps.Current;

    public bool MoveNext() => steps.MoveNext();

    public void Reset() => steps.Reset();
}
