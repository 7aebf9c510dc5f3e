namespace TestSupport;

/// <summary>How a computed answer is delivered.</summary>
public enum ComputedAnswerKind
{
    Answer,
    Stall,
    Cut,
}
