/*
 * Drives a card through the GOUtilsMain roll-over calls and lets time pass with Seconds so that a
 * flip can finish before the next one is asked for. Callbacks append to _done, whose order shows
 * which requests completed. An object without a RollOverAnimation, or null, must report nothing.
 */
using Framework.Tests.animation.tween.player;
using Framework.Tests.support;
using UAnimation;

namespace Framework.Tests.facade;

[Collection(EngineCollection.Name)]
public sealed class GOUtilsMainRollOversTests : RollOverCardTestBase
{
    private readonly List<string> _done = new();

    [Fact]
    public void The_card_flips_to_the_side_asked_for_and_tells_when_done()
    {
        GOUtilsMain.RollToBack(Card, () => _done.Add("back"));
        Seconds(0.75f);
        Assert.False(Roll.IsFront());
        Assert.Equal(90f, Side("front"), 3);
        Assert.Equal(0f, Side("back"), 3);

        // The back is already up, so this request is dropped and "again" never reaches _done; the
        // front request right after it is free to start.
        GOUtilsMain.RollToBack(Card, () => _done.Add("again"));
        GOUtilsMain.RollToFront(Card, () => _done.Add("front"));
        Seconds(0.75f);
        Assert.True(Roll.IsFront());

        GOUtilsMain.PlayRollOverAnimation(Card, false, () => _done.Add("play"));
        Seconds(0.75f);
        GOUtilsMain.PlayRollOverAnimation(Card, true, () => _done.Add("reverse"));
        Seconds(0.75f);

        Assert.Equal(["back", "front", "play", "reverse"], _done);
        Assert.Equal(0f, Side("front"), 3);
        Assert.Equal(90f, Side("back"), 3);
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
