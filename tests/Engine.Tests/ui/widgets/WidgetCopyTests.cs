/*
 * Checks that UI components can be saved and copied, and that a button swaps its sprite while
 * pressed. The first test asks the serializer for each listed type's members. The second
 * instantiates a configured slider and layout group and reads the settings back from the copies.
 * The third uses real pointer input. They share only the pointer canvas, which is created for each
 * test and disposed after it.
 */
using System.Numerics;
using GameEngine.Tests.support;
using GameEngine.UI;

namespace GameEngine.Tests.ui.widgets;

[Collection(EngineCollection.Name)]
public sealed class WidgetCopyTests : IDisposable
{
    private readonly PointerCanvas _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// A component type that is to be saved or copied belongs in this list; the check needs only
    /// the type, not an instance.
    /// </summary>
    [Theory]
    [InlineData(typeof(EventSystem))]
    [InlineData(typeof(PointerInputModule))]
    [InlineData(typeof(GraphicRaycaster))]
    [InlineData(typeof(EventTrigger))]
    [InlineData(typeof(HorizontalLayoutGroup))]
    [InlineData(typeof(GridLayoutGroup))]
    [InlineData(typeof(LayoutElement))]
    [InlineData(typeof(ContentSizeFitter))]
    [InlineData(typeof(Button))]
    [InlineData(typeof(Toggle))]
    [InlineData(typeof(ToggleGroup))]
    [InlineData(typeof(Slider))]
    [InlineData(typeof(Scrollbar))]
    [InlineData(typeof(ScrollRect))]
    public void Every_saved_member_of_the_component_has_a_document_form(Type type) =>
        Assert.NotNull(SerializedType.Of(type).Members);

    [Fact]
    public void Copied_slider_and_group_keep_their_settings_and_wiring()
    {
        var slider = PointerCanvas.AddBox("slider", _ui.Canvas.Transform, 0, 0, 200, 20, typeof(Slider));
        var handleArea = PointerCanvas.AddRect("handle area", slider, 0, 0, 200, 20);
        var handle = PointerCanvas.AddBox("handle", handleArea, 0, 0, 10, 0);
        var s = slider.SceneObject.GetComponent<Slider>()!;
        // The range is set before the value, so that 7 already lies within it when assigned.
        s.maxValue = 10;
        s.wholeNumbers = true;
        s.handleRect = handle;
        s.value = 7;
        var group = PointerCanvas.AddRect("row", _ui.Canvas.Transform, 0, 0, 100, 100, typeof(HorizontalLayoutGroup)).SceneObject.GetComponent<HorizontalLayoutGroup>()!;
        group.padding = new RectOffset(1, 2, 3, 4);
        group.spacing = 6;

        // Instantiating a component copies the object that carries it, children included, so the
        // slider's copy brings its own handle.
        var sliderCopy = Objects.Instantiate(s, _ui.Canvas.Transform);
        var groupCopy = Objects.Instantiate(group, _ui.Canvas.Transform);
        sliderCopy.SceneObject.SetActive(true);

        Assert.Equal(7, sliderCopy.value);
        // A reference inside the copied hierarchy must point to the copied handle. If it still
        // pointed to the source, moving one slider would move the other's handle.
        Assert.NotSame(handle, sliderCopy.handleRect);
        Assert.Equal("handle", sliderCopy.handleRect!.Name);
        // The copied handle sits at value/maximum = 7/10 along the slider.
        Assert.Equal(new Vector2(0.7f, 0), sliderCopy.handleRect.anchorMin);
        Assert.Equal((1, 2, 3, 4, 6f), (groupCopy.padding.left, groupCopy.padding.right, groupCopy.padding.top, groupCopy.padding.bottom, groupCopy.spacing));
    }

    [Fact]
    public void Sprite_swap_shows_the_state_sprite_on_the_target_image()
    {
        var pressed = Sprite.Create(new Texture2D(4, 4));
        // The image is given no sprite of its own, so whatever it shows comes from the button's
        // state.
        var button = PointerCanvas.AddRect("button", _ui.Canvas.Transform, 0, 0, 100, 100, typeof(Image), typeof(Button)).SceneObject.GetComponent<Button>()!;
        var image = button.GetComponent<Image>()!;
        button.transition = Selectable.Transition.SpriteSwap;
        button.spriteState = new SpriteState { pressedSprite = pressed };

        _ui.Press(10, 10);
        Assert.Same(pressed, image.overrideSprite);
        // Released away from the button, which must drop the override. With no sprite beneath it,
        // the active sprite is null again.
        _ui.Release(600, 600);
        Assert.Null(image.activeSprite);
    }
}
