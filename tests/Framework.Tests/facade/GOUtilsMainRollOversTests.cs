using Framework.Tests.animation.tween.player;
using Framework.Tests.support;
using UAnimation;

namespace Framework.Tests.facade;

[Collection(EngineCollection.Name)]
public sealed class GOUtilsMainRollOversTests : TweenPlayerTestBase
{
    private readonly SceneObject _card;
    private readonly RollOverAnimation _roll;
    private readonly List<string> _done = new();

    public GOUtilsMainRollOversTests()
    {
        _card = Load("""
            { "name": "card", "children": [ { "name": "front" }, { "name": "back" } ], "components": [
              { "type": "RollOverAnimation", "_objFront": { "ref": "front" }, "_objBack": { "ref": "back" }, "_rollTime": 0.5 } ] }
            """);
        Host.Step(Frame);
        _roll = _card.GetComponent<RollOverAnimation>()!;
    }

    private float Angle(string side) => _card.Transform.Find(side)!.LocalEulerAngles.Y;

    [Fact]
    public void The_card_flips_to_the_side_asked_for_and_tells_when_done()
    {
        GOUtilsMain.RollToBack(_card, () => _done.Add("back"));
        Seconds(0.75f);
        Assert.False(_roll.IsFront());
        Assert.Equal(90f, Angle("front"), 3);
        Assert.Equal(0f, Angle("back"), 3);

        GOUtilsMain.RollToBack(_card, () => _done.Add("again"));
        GOUtilsMain.RollToFront(_card, () => _done.Add("front"));
        Seconds(0.75f);
        Assert.True(_roll.IsFront());

        GOUtilsMain.PlayRollOverAnimation(_card, false, () => _done.Add("play"));
        Seconds(0.75f);
        GOUtilsMain.PlayRollOverAnimation(_card, true, () => _done.Add("reverse"));
        Seconds(0.75f);

        Assert.Equal(["back", "front", "play", "reverse"], _done);
        Assert.Equal(0f, Angle("front"), 3);
        Assert.Equal(90f, Angle("back"), 3);
    }

    [Fact]
    public void An_object_without_a_roll_over_does_nothing()
    {
        var bare = new SceneObject("bare");

        GOUtilsMain.PlayRollOverAnimation(bare, false, () => _done.Add("play"));
        GOUtilsMain.RollToFront(null, () => _done.Add("front"));
        GOUtilsMain.RollToBack(bare, () => _done.Add("back"));
        Seconds(0.75f);

        Assert.Null(bare.GetComponent<RollOverAnimation>());
        Assert.Empty(_done);
    }
}
