/*
 * Checks which UIEffectGroup a UIHighLightButton drives and when its glow is on. The component
 * settles on its group when it wakes: one already on its own object serves a target that has none,
 * otherwise one is added to the target, or to its own object when there is no target. Presses and
 * releases then switch enableGlow on that group, which the tests read through effect.
 */
using GameEngine.UI;
using QuorvaneUI;

namespace Framework.Tests.ui.widgets.buttons;

[Collection(EngineCollection.Name)]
public sealed class UIHighLightButtonTests : IDisposable
{
    private readonly PointerCanvas _ui = new();
    private readonly Transform _box;
    private readonly SceneObject _glow;

    public UIHighLightButtonTests()
    {
        _box = PointerCanvas.AddBox("button", _ui.Canvas.Transform, 0, 0, 100, 100, typeof(Button));
        _glow = PointerCanvas.AddRect("glow", _box, 0, 0, 100, 100, typeof(Image)).SceneObject;
    }

    public void Dispose() => _ui.Dispose();

    // The target is a designer's field: set while the object is inactive, before the component wakes.
    private UIHighLightButton AddHighlight(SceneObject? target)
    {
        _box.SceneObject.SetActive(false);
        var highlight = _box.SceneObject.AddComponent<UIHighLightButton>();
        highlight.target = target;
        _box.SceneObject.SetActive(true);
        return highlight;
    }

    [Fact]
    public void A_press_lights_the_group_added_to_the_target_and_a_release_puts_it_out()
    {
        var highlight = AddHighlight(_glow);

        // Neither object had a group before, so this one was created by the highlight, on the glow
        // and not on the button.
        var group = _glow.GetComponent<UIEffectGroup>();
        Assert.NotNull(group);
        Assert.Same(group, highlight.effect);
        Assert.Null(_box.SceneObject.GetComponent<UIEffectGroup>());
        // The highlight also switches off the button's built-in transition.
        Assert.Equal(Selectable.Transition.None, _box.SceneObject.GetComponent<Button>()!.transition);

        _ui.Press(50, 50);
        Assert.True(group.enableGlow);
        _ui.Release(50, 50);
        Assert.False(group.enableGlow);
    }

    [Fact]
    public void The_group_on_its_own_object_serves_a_target_without_one()
    {
        // The group has to be there before the highlight wakes; without it a new one would be
        // added to the glow.
        var own = _box.SceneObject.AddComponent<UIEffectGroup>();
        var highlight = AddHighlight(_glow);

        Assert.Same(own, highlight.effect);
        Assert.Null(_glow.GetComponent<UIEffectGroup>());
        _ui.Press(50, 50);
        Assert.True(own.enableGlow);
    }

    [Fact]
    public void Without_a_target_its_own_object_glows_and_a_non_interactable_button_never_does()
    {
        var highlight = AddHighlight(null);
        Assert.Same(_box.SceneObject.GetComponent<UIEffectGroup>(), highlight.effect);

        // Changed after the highlight woke and still obeyed, so the flag is not fixed at creation.
        _box.SceneObject.GetComponent<Button>()!.interactable = false;
        _ui.Press(50, 50);
        Assert.False(highlight.effect!.enableGlow);

        // Switched on by hand, the glow survives the release: a non-interactable button is kept
        // from turning it off as well as on.
        highlight.effect.enableGlow = true;
        _ui.Release(50, 50);
        Assert.True(highlight.effect.enableGlow);
    }

    [Fact]
    public void A_removed_highlight_no_longer_lights_on_press()
    {
        var highlight = AddHighlight(_glow);
        // Taken before the highlight is destroyed, so that the group can still be checked
        // afterwards.
        var group = highlight.effect!;

        Objects.DestroyImmediate(highlight);
        _ui.Press(50, 50);

        Assert.False(group.enableGlow);
    }
}
