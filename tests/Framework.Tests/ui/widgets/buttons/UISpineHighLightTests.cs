/*
 * Checks that UISpineHighLight finds a SpineUIHelper beneath the button and switches its
 * animation's isHighLight on with a press and off with a release. Each test builds the skeleton
 * with AddSpine before it adds the highlight component, so there is something to find. A
 * MaterialCounter measures how many rebuilds the switching costs.
 */
using Framework.Tests.support;
using GameEngine.UI;
using QuorvaneUI;

namespace Framework.Tests.ui.widgets.buttons;

[Collection(EngineCollection.Name)]
public sealed class UISpineHighLightTests : IDisposable
{
    private readonly PointerCanvas _ui = new();
    private readonly Transform _box;

    public UISpineHighLightTests() => _box = PointerCanvas.AddBox("button", _ui.Canvas.Transform, 0, 0, 100, 100, typeof(Button));

    public void Dispose() => _ui.Dispose();

    private SpineUIHelper AddSpine(Transform parent)
    {
        var rect = PointerCanvas.AddRect("hero", parent, 0, 0, 100, 100, typeof(UISkeletonRenderer), typeof(SpineUIHelper));
        rect.SceneObject.GetComponent<UISkeletonRenderer>()!.skeletonAsset = SkeletonRig.Asset();
        return rect.SceneObject.GetComponent<SpineUIHelper>()!;
    }

    [Fact]
    public void A_press_highlights_the_skeleton_on_the_button_and_a_release_turns_it_off()
    {
        var spine = AddSpine(_box);
        var counter = spine.SceneObject.AddComponent<MaterialCounter>();
        _box.SceneObject.AddComponent<UISpineHighLight>();
        // A frame passes before the count is read, so rebuilds from the initial setup are not
        // mistaken for ones caused by the highlight.
        _ui.Host.Step();
        var rebuilt = counter.Calls;

        _ui.Press(50, 50);
        Assert.True(spine.Animation!.isHighLight);
        Assert.Equal(rebuilt + 1, counter.Calls);

        _ui.Release(50, 50);
        Assert.False(spine.Animation.isHighLight);
        // The highlight is already off, so setting it again costs nothing: the press and the
        // release account for both extra calls.
        spine.SetSpineHighLight(false);
        _ui.Host.Step();
        Assert.Equal(rebuilt + 2, counter.Calls);
    }

    [Fact]
    public void A_controller_beneath_an_inactive_child_is_found_and_a_non_interactable_button_does_nothing()
    {
        var hidden = PointerCanvas.AddRect("hidden", _box, 0, 0, 10, 10);
        var spine = AddSpine(hidden);
        // Done before the highlight is added, so the skeleton can be found only by a search that
        // includes inactive children.
        hidden.SceneObject.SetActive(false);
        _box.SceneObject.AddComponent<UISpineHighLight>();

        _ui.Press(50, 50);
        Assert.True(spine.Animation!.isHighLight);
        _ui.Release(50, 50);

        _box.SceneObject.GetComponent<Button>()!.interactable = false;
        // The release above had turned the highlight off, so false below means that this press did
        // not turn it on.
        _ui.Press(50, 50);
        Assert.False(spine.Animation.isHighLight);
    }

    [Fact]
    public void A_removed_highlight_no_longer_lights_the_skeleton_on_press()
    {
        var spine = AddSpine(_box);
        var highLight = _box.SceneObject.AddComponent<UISpineHighLight>();

        Objects.DestroyImmediate(highLight);
        _ui.Press(50, 50);

        Assert.False(spine.Animation!.isHighLight);
    }
}
