using UAnimation;

namespace Framework.Tests.animation.tween.player;

/// <summary>A loaded card whose roll-over turns its children "front" and "back" in 0.5 s, one frame in.</summary>
public abstract class RollOverCardTestBase : TweenPlayerTestBase
{
    protected readonly SceneObject Card;
    protected readonly RollOverAnimation Roll;

    protected RollOverCardTestBase()
    {
        Card = Load("""
            { "name": "card", "children": [ { "name": "front" }, { "name": "back" } ], "components": [
              { "type": "RollOverAnimation", "_objFront": { "ref": "front" }, "_objBack": { "ref": "back" }, "_rollTime": 0.5 } ] }
            """);
        Host.Step(Frame);
        Roll = Card.GetComponent<RollOverAnimation>()!;
    }

    /// <summary>The local Y angle of the side "front" or "back".</summary>
    protected float Side(string name) => Card.Transform.Find(name)!.LocalEulerAngles.Y;
}
