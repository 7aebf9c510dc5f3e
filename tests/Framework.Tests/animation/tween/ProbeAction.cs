using UAnimation;

namespace Framework.Tests.animation.tween;

/// <summary>An action that records what its tween calls on it.</summary>
public sealed class ProbeAction : IAction
{
    public List<string> Calls { get; } = new();

    public List<(float Trans, float Real)> Updates { get; } = new();

    public (float Trans, float Real) Last => Updates[^1];

    /// <summary>Receives the name of each call as it happens, so a test can order them with other callbacks.</summary>
    public List<string>? Journal { get; set; }

    public override void OnInit(Tween tween)
    {
        base.OnInit(tween);
        Record("init");
    }

    public override void OnComplete()
    {
        Record("complete");
        base.OnComplete();
    }

    public override void Go() => Record("go");

    public override void Update(float transTime, float realTime)
    {
        Updates.Add((transTime, realTime));
        Record("update");
    }

    private void Record(string call)
    {
        Calls.Add(call);
        Journal?.Add(call);
    }
}
