namespace GameEngine.Tests.support;

/// <summary>Records life-cycle calls in order, for asserting callback sequences.</summary>
public sealed class CallLog
{
    public List<string> Calls { get; } = new();

    public void Add(string call) => Calls.Add(call);

    public override string ToString() => string.Join(", ", Calls);
}
