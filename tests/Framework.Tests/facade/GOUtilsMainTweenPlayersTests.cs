/*
 * Checks how GOUtilsMain plays, stops and hooks callbacks to the tweens of a TweenPlayer, through
 * both the player and the scene object overloads. The constructor loads a card whose player holds
 * two tweens on the same box, one for position and one for scale, so a test can see which of them
 * was chosen. Tests then start a tween, advance time with the helpers of the base class, and read
 * the box's position or the state of an entry. Lookups go by entry name, and an empty name means
 * the first entry.
 */
using System.Numerics;
using Framework.Tests.animation.tween.player;
using Framework.Tests.support;
using UAnimation;

namespace Framework.Tests.facade;

[Collection(EngineCollection.Name)]
public sealed class GOUtilsMainTweenPlayersTests : TweenPlayerTestBase
{
    /// <summary>
    /// The JSON names the parameter type by this string, so it is taken from the type itself and
    /// not written out by hand.
    /// </summary>
    private static readonly string V3 = TweenInternalUtil.QualifiedName(typeof(Vector3));

    private readonly SceneObject _card;
    private readonly TweenPlayer _player;
    private readonly List<string> _calls = new();

    public GOUtilsMainTweenPlayersTests()
    {
        // Two entries of one second each, linear: "move" takes the box from x 0 to 4, "grow" from scale 1 to 3.
        _card = Load($$"""
            { "name": "card", "children": [ { "name": "box" } ], "components": [ { "type": "TweenPlayer", "_tweenPlayerList": [
              { "_name": "move", "_duration": 1, "_target": { "ref": "box" }, "_actions": [ { "_typename": "UAnimation.MoveTo, Framework", "_funcs": [
                { "_funcName": "From", "_params": [ { "_typename": "{{V3}}", "_json": "[0,0,0]" } ] },
                { "_funcName": "To", "_params": [ { "_typename": "{{V3}}", "_json": "[4,0,0]" } ] } ] } ] },
              { "_name": "grow", "_duration": 1, "_target": { "ref": "box" }, "_actions": [ { "_typename": "UAnimation.ScaleTo, Framework", "_funcs": [
                { "_funcName": "From", "_params": [ { "_typename": "{{V3}}", "_json": "[1,1,1]" } ] },
                { "_funcName": "To", "_params": [ { "_typename": "{{V3}}", "_json": "[3,3,3]" } ] } ] } ] } ] } ] }
            """);
        Host.Step(Frame);
        _player = _card.GetComponent<TweenPlayer>()!;
    }

    private Transform Box => _card.Transform.Find("box")!;

    private TweenPlayerInternal Entry(string name) => _player.GetTweenPlayerInternalByName(name)!;

    /// <summary>
    /// "move" comes first in the list, so an empty or null name picks it, while an unknown name
    /// plays neither and does not fall back to the first.
    /// </summary>
    [Theory]
    [InlineData("grow", "grow")]
    [InlineData("", "move")]
    [InlineData(null, "move")]
    [InlineData("missing", null)]
    public void PlayTween_plays_the_named_tween_or_the_first_for_an_empty_name(string? tweenName, string? played)
    {
        GOUtilsMain.PlayTween(_player, tweenName, false, 0);

        Assert.Equal(played == "move", Entry("move").tween.IsAlive());
        Assert.Equal(played == "grow", Entry("grow").tween.IsAlive());
    }

    /// <summary>
    /// The box travels 4 units, so half a second gives 2 at the tween's own 1 s and 1 at 2 s. The
    /// third play passes 0 and still needs a full second to reach 2, because the 2 s given before
    /// were stored in the entry.
    /// </summary>
    [Fact]
    public void A_duration_of_0_keeps_the_tweens_own_and_another_sticks_for_later_plays()
    {
        GOUtilsMain.PlayTween(_player, "move", false, 0);
        Seconds(0.5f);
        Assert.Equal(2f, Box.LocalPosition.X, 1);

        GOUtilsMain.PlayTween(_player, "move", false, 2);
        Seconds(0.5f);
        Assert.Equal(1f, Box.LocalPosition.X, 1);

        GOUtilsMain.PlayTween(_player, "move", false, 0);
        Seconds(1f);
        Assert.Equal(2f, Box.LocalPosition.X, 1);
        Assert.Equal(2f, Entry("move").duration);
    }

    [Fact]
    public void A_backward_play_starts_at_the_end()
    {
        GOUtilsMain.PlayTween(_card, "move", true, 0);
        // Checked before any frame runs: the call itself puts the box at the end value.
        Assert.Equal(4f, Box.LocalPosition.X, 3);

        Seconds(0.25f);
        // A quarter of the way back from 4 to 0 leaves 3. The rounding to one decimal allows for a
        // frame's difference.
        Assert.Equal(3f, Box.LocalPosition.X, 1);
        Seconds(1f);
        Assert.Equal(0f, Box.LocalPosition.X, 3);
    }

    [Fact]
    public void StopTween_stops_the_chosen_tween_where_it_is()
    {
        GOUtilsMain.PlayTween(_player, "move", false, 0);
        GOUtilsMain.PlayTween(_player, "grow", false, 0);
        Seconds(0.25f);

        // The empty name selects "move" here as well, and "grow" has to keep running.
        GOUtilsMain.StopTween(_card, "");
        // The tween goes at the end of the next frame.
        Host.Step(Frame);
        var stoppedAt = Box.LocalPosition.X;
        Seconds(0.25f);

        Assert.Null(Entry("move").tween);
        // Compared exactly, since even one more step of the tween would shift x.
        Assert.Equal(stoppedAt, Box.LocalPosition.X);
        Assert.True(Entry("grow").tween.IsAlive());
        GOUtilsMain.StopTween(_player, "grow");
        // The entry drops its tween within the call, without waiting for a frame.
        Assert.Null(Entry("grow").tween);
    }

    /// <summary>
    /// The completion callback comes before the start callback in the argument list, although it is
    /// called later.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetTweenEvent_sets_the_completion_and_the_start_callback_of_the_named_tween(bool objectForm)
    {
        if (objectForm)
            GOUtilsMain.SetTweenEvent(_card, "grow", () => _calls.Add("complete"), () => _calls.Add("start"));
        else
            GOUtilsMain.SetTweenEvent(_player, "grow", () => _calls.Add("complete"), () => _calls.Add("start"));

        GOUtilsMain.PlayTween(_player, "grow", false, 0);
        // The start callback fires inside PlayTween, before the first frame.
        Assert.Equal(["start"], _calls);
        Seconds(1.25f);
        Assert.Equal(["start", "complete"], _calls);

        // Null clears both callbacks, so the next full play must leave the list as it was.
        GOUtilsMain.SetTweenEvent(_player, "grow", null, null);
        GOUtilsMain.PlayTween(_player, "grow", false, 0);
        Seconds(1.25f);
        Assert.Equal(["start", "complete"], _calls);
    }

    /// <summary>
    /// Covers an object that never had a player, one destroyed together with its player, and null.
    /// Such calls must not throw, add a player or log anything.
    /// </summary>
    [Fact]
    public void The_object_forms_on_an_object_without_a_player_do_nothing()
    {
        var bare = new SceneObject("bare");
        var gone = new SceneObject("gone", typeof(TweenPlayer));
        Objects.DestroyImmediate(gone);

        GOUtilsMain.PlayTween(bare, "", false, 2);
        GOUtilsMain.StopTween(bare, "");
        GOUtilsMain.SetTweenEvent(bare, "", () => _calls.Add("complete"), null);
        GOUtilsMain.PlayTween(gone, "", false, 2);
        // Null fits both overloads, so the cast picks the one to test.
        GOUtilsMain.PlayTween((TweenPlayer?)null, "", false, 2);
        GOUtilsMain.StopTween((SceneObject?)null, "");
        GOUtilsMain.SetTweenEvent((TweenPlayer?)null, "", null, null);
        Seconds(0.25f);

        Assert.Null(bare.GetComponent<TweenPlayer>());
        Assert.Empty(_calls);
        Assert.Empty(Log.Entries);
    }
}
