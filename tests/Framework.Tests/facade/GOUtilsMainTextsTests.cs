/*
 * Exercises the GOUtilsMain calls for text, colour and input listeners. NewText supplies a red,
 * wrapping label of 100 by 30, and the tests check the label, image, field or dropdown after the
 * call. SwitchTextColorToNew remembers the colour that SwitchTextColorToOld later restores, so the
 * two are used in that order. Missing objects and missing components must be passed over without a
 * log entry.
 */
using System.Numerics;
using Framework.Tests.support;
using GameEngine.UI;
using QuorvaneUI;

namespace Framework.Tests.facade;

[Collection(EngineCollection.Name)]
public sealed class GOUtilsMainTextsTests : IDisposable
{
    private static readonly Color Red = new(1, 0, 0, 1);
    private static readonly Color Blue = new(0, 0, 1, 1);

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static Text NewText()
    {
        var text = new SceneObject("label", typeof(RectTransform)).AddComponent<Text>();
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        text.rectTransform.sizeDelta = new Vector2(100, 30);
        text.color = Red;
        return text;
    }

    [Theory]
    [InlineData(false, 100f)]
    [InlineData(true, 300f)]
    public void SetText_goes_through_a_size_fitter_when_the_object_has_one(bool withFitter, float width)
    {
        var text = NewText();
        if (withFitter)
        {
            var fitter = text.SceneObject.AddComponent<UITextSizeFitter>();
            fitter.textFullWidth = 300;
            fitter.textFullHeight = 40;
        }

        // Without a fitter the rectangle keeps its width of 100; with one the text goes through it
        // and the width becomes textFullWidth, 300. The colour stays red because this overload
        // sets none.
        GOUtilsMain.SetText(text.SceneObject, "hello");

        Assert.Equal("hello", text.text);
        Assert.Equal(width, text.rectTransform.rect.Width);
        Assert.Equal(Red, text.color);
    }

    [Fact]
    public void SetText_with_a_colour_sets_both()
    {
        var text = NewText();

        GOUtilsMain.SetText(text.SceneObject, "hello", Blue);

        Assert.Equal(("hello", Blue), (text.text, text.color));
    }

    [Fact]
    public void Switching_the_text_colour_adds_the_switcher_and_puts_the_remembered_colour_back()
    {
        var text = NewText();

        GOUtilsMain.SwitchTextColorToNew(text.SceneObject, Blue);
        Assert.Equal(Blue, text.color);
        // The label had no switcher, so the call added this one; the count is still one after
        // switching back.
        Assert.Single(text.SceneObject.GetComponents<UITextSwitchColor>());

        GOUtilsMain.SwitchTextColorToOld(text.SceneObject);
        Assert.Equal(Red, text.color);
        Assert.Single(text.SceneObject.GetComponents<UITextSwitchColor>());
    }

    [Fact]
    public void SetColor_colours_any_ui_graphic_and_adds_none()
    {
        var image = new SceneObject("image", typeof(RectTransform)).AddComponent<Image>();
        var bare = new SceneObject("bare");

        GOUtilsMain.SetColor(image.SceneObject, 0.25f, 0.5f, 0.75f, 0.5f);
        // The bare object has no Graphic to colour, and none may be created for it.
        GOUtilsMain.SetColor(bare, 1, 1, 1, 1);

        Assert.Equal(new Color(0.25f, 0.5f, 0.75f, 0.5f), image.color);
        Assert.Null(bare.GetComponent<Graphic>());
    }

    [Fact]
    public void Value_change_listeners_are_added_beside_the_earlier_ones()
    {
        var field = new SceneObject("field", typeof(RectTransform)).AddComponent<InputField>();
        var dropdown = new SceneObject("dropdown", typeof(RectTransform)).AddComponent<Dropdown>();
        dropdown.options = [new DropdownOptionData("a"), new DropdownOptionData("b")];
        var heard = new List<string>();
        // These listeners are registered first so that the result shows both that they survive and
        // that they run before the ones added through GOUtilsMain.
        field.onValueChanged.AddListener(text => heard.Add("earlier " + text));
        dropdown.onValueChanged.AddListener(value => heard.Add("earlier " + value));

        GOUtilsMain.SetInputFieldValueChangeListener(field.SceneObject, text => heard.Add("field " + text));
        GOUtilsMain.SetDropDownValueChangeListener(dropdown.SceneObject, value => heard.Add("dropdown " + value));
        // Setting the properties from code raises the change events, so no simulated input is
        // needed.
        field.text = "typed";
        dropdown.value = 1;

        Assert.Equal(["earlier typed", "field typed", "earlier 1", "dropdown 1"], heard);
    }

    [Fact]
    public void Text_and_colour_operations_on_missing_objects_or_objects_without_a_text_do_nothing()
    {
        var bare = new SceneObject("bare");
        // A fitter without a Text is a case of its own: the object has something that handles text
        // but no label to write to.
        var fitted = new SceneObject("fitted", typeof(RectTransform));
        fitted.AddComponent<UITextSizeFitter>();
        using var log = new LogCapture();

        GOUtilsMain.SetText(bare, "x");
        GOUtilsMain.SetText(fitted, "x", Blue);
        GOUtilsMain.SetText(null, "x");
        GOUtilsMain.SwitchTextColorToOld(null);
        GOUtilsMain.SwitchTextColorToNew(null, Blue);
        GOUtilsMain.SetColor(null, 1, 1, 1, 1);
        GOUtilsMain.SetInputFieldValueChangeListener(bare, _ => { });
        GOUtilsMain.SetDropDownValueChangeListener(null, _ => { });

        Assert.Null(bare.GetComponent<Text>());
        Assert.Empty(log.Entries);
    }
}
