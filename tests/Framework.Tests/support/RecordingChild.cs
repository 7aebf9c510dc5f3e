namespace Framework.Tests.support;

/// <summary>A loop child that writes each tick it receives to a shared list and can act inside its tick.</summary>
public sealed class RecordingChild : GameLoopChild
{
    public List<string>? Calls;
    public Action<RecordingChild>? OnTick;
    public (int MsDelta, int MsTime, float SDelta, float STime) Last;
    public int Ticks;

    public override void LoopUpdate(int msDelta, int msTime, float sDelta, float sTime)
    {
        Ticks++;
        Last = (msDelta, msTime, sDelta, sTime);
        Calls?.Add($"{Name}:{msDelta}");
        OnTick?.Invoke(this);
    }

    public static RecordingChild Make(string name, List<string>? calls = null)
    {
        var child = new SceneObject(name).AddComponent<RecordingChild>();
        child.Calls = calls;
        return child;
    }
}
