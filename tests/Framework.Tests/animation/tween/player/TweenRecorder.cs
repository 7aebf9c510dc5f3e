using UAnimation;

namespace Framework.Tests.animation.tween.player;

/// <summary>A target for designer-wired calls in test documents: records each call with the time it came.</summary>
public sealed class TweenRecorder : Behaviour
{
    public List<(string Mark, float Time)> Calls { get; } = new();

    public IEnumerable<string> Marks => Calls.Select(c => c.Mark);

    public void Mark(string mark) => Calls.Add((mark, Time.time));
}
