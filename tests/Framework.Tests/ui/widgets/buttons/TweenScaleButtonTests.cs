/*
 * Checks that TweenScaleButton shrinks its own object and its scaleFollowers on a press and
 * restores them on a release. The constructor sets both scales before it adds the component,
 * because the scale at creation is the one that presses start from and releases return to. Tests
 * then alternate pointer input with Settle, which runs enough frames to finish an animation, and
 * compare scales.
 */
using System.Numerics;
using GameEngine.UI;
using QuorvaneUI;
using UAnimation;

namespace Framework.Tests.ui.widgets.buttons;

[Collection(EngineCollection.Name)]
public sealed class TweenScaleButtonTests : IDisposable
{
    private static readonly Vector3 Origin = new(2, 2, 1);
    /// <summary>
    /// Nine tenths of Origin on x and y, with z unchanged: 2 × 0.9 = 1.8.
    /// </summary>
    private static readonly Vector3 Pressed = new(1.8f, 1.8f, 1);

    private readonly PointerCanvas _ui = new();
    private readonly Transform _target;
    private readonly Transform _follower;
    private readonly TweenScaleButton _button;

    public TweenScaleButtonTests()
    {
        _target = PointerCanvas.AddBox("target", _ui.Canvas.Transform, 0, 0, 100, 100, typeof(Button));
        _target.LocalScale = Origin;
        _follower = new SceneObject("follower").Transform;
        _follower.LocalScale = Origin;
        _button = _target.SceneObject.AddComponent<TweenScaleButton>();
        _button.scaleFollowers.Add(_follower.SceneObject);
    }

    public void Dispose() => _ui.Dispose();

    // Unbound tweens advance at most 0.03 s a frame: ten such frames finish the 0.1 s animation.
    private void Settle() => _ui.Hold(10, 0.03);

    [Fact]
    public void A_press_shrinks_the_target_and_its_followers_from_the_scale_at_creation_and_a_release_restores_it()
    {
        // The test adds no UIPressEvent to the target; adding the button component brings it
        // along.
        Assert.NotNull(_target.SceneObject.GetComponent<UIPressEvent>());

        _ui.Press(50, 50);
        Settle();
        Assert.Equal(Pressed, _target.LocalScale);
        Assert.Equal(Pressed, _follower.LocalScale);

        _ui.Release(50, 50);
        Settle();
        Assert.Equal(Origin, _target.LocalScale);
        Assert.Equal(Origin, _follower.LocalScale);
    }

    [Fact]
    public void A_target_whose_button_is_not_interactable_neither_shrinks_nor_grows()
    {
        _target.SceneObject.GetComponent<Button>()!.interactable = false;
        // This scale differs from both Pressed and Origin, so a shrink to 1.8 or a restore to 2
        // would show up.
        _target.LocalScale = new Vector3(3, 3, 1);

        _ui.Press(50, 50);
        Settle();
        _ui.Release(50, 50);
        Settle();

        Assert.Equal(new Vector3(3, 3, 1), _target.LocalScale);
        Assert.Empty(Tween.GetAnimtions(_target.SceneObject));
    }

    [Fact]
    public void Disabling_during_the_press_animation_stops_it_at_the_released_scale()
    {
        // One 0.03 s frame leaves the 0.1 s animation unfinished, so the disabling below catches
        // it while it runs. The scale then jumps to Origin, neither staying halfway nor going on
        // to Pressed.
        _ui.Press(50, 50, 0.03);
        Assert.NotEqual(Origin, _target.LocalScale);

        _button.Enabled = false;
        Settle();

        Assert.Equal(Origin, _target.LocalScale);
        Assert.Equal(Origin, _follower.LocalScale);
        Assert.Empty(Tween.GetAnimtions(_target.SceneObject));
    }

    [Fact]
    public void Disabling_after_the_press_animation_finished_keeps_the_pressed_scale_while_the_pointer_is_down()
    {
        _ui.Press(50, 50);
        Settle();

        // No animation is running any more, so there is nothing to stop and the scale is left
        // alone, unlike when the disabling comes in mid-animation.
        _button.Enabled = false;
        _ui.Hold(2, 0.03);

        Assert.Equal(Pressed, _target.LocalScale);
        Assert.Equal(Pressed, _follower.LocalScale);
    }

    [Fact]
    public void A_removed_button_no_longer_shrinks_its_target_on_press()
    {
        // Runs a frame first, so that start-up work waiting for one is done before the button is
        // removed.
        _ui.Hold(1, 0.03);
        Objects.DestroyImmediate(_button);

        _ui.Press(50, 50);
        Settle();

        Assert.Equal(Origin, _target.LocalScale);
    }
}
