/*
 * Checks the small switcher components that put one entry of a list (colour, font, gradient side,
 * material or sprite) onto a neighbouring graphic component. Add builds an object with the needed
 * siblings and attaches the switcher; a test then fills the public lists, switches, and reads the
 * result from the sibling. The recurring rules are that stepping on wraps round, and that an
 * index, list or component that is missing leaves the target as it was. The host and the log
 * capture exist for each test, because xUnit creates a new instance per test and disposes it
 * afterwards.
 */
using Framework.Tests.support;
using GameEngine.UI;
using QuorvaneUI;

namespace Framework.Tests.ui.widgets.switchers;

[Collection(EngineCollection.Name)]
public sealed class SwitcherTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// The siblings are created together with the object, before T is attached, so T can already
    /// find them when it starts up.
    /// </summary>
    private static T Add<T>(params Type[] siblings) where T : Component
    {
        var obj = new SceneObject(typeof(T).Name, siblings);
        return obj.AddComponent<T>();
    }

    /// <summary>
    /// Copies the default graphic material and changes only the name, the property the material
    /// switcher searches by.
    /// </summary>
    private static Material NamedMaterial(string name) => new(Graphic.defaultGraphicMaterial) { Name = name };

    /// <summary>
    /// Each step raises the index before applying it, so the first call shows entry 1 and not entry
    /// 0. With three colours the indices run 1, 2, then 3 wraps to 0.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 1, 2, 0, 1 })]
    [InlineData(2, new[] { 1, 0, 1 })]
    [InlineData(1, new[] { 0, 0 })]
    public void AutoSwitchColor_steps_to_the_next_colour_and_wraps_and_a_single_colour_stays_first(int count, int[] expected)
    {
        Color[] palette = [Color.Red, Color.Green, Color.Blue];
        var switcher = Add<UIImageColorSwitcher>(typeof(Image));
        switcher.colors = palette[..count];
        var image = switcher.GetComponent<Image>()!;

        foreach (var index in expected)
        {
            switcher.AutoSwitchColor();
            Assert.Equal(index, switcher.currentIndex);
            // The colour is checked as well as the index: with a single colour the index stays 0,
            // but the image must still receive that colour.
            Assert.Equal(palette[index], image.color);
        }
    }

    // Before, the font and colour switchers raised an index error.
    [Theory]
    [InlineData("image colour")]
    [InlineData("text colour")]
    [InlineData("font")]
    [InlineData("gradient")]
    public void Switching_to_the_next_entry_of_an_empty_list_does_nothing(string kind)
    {
        var obj = new SceneObject("switched", typeof(Text), typeof(UIColorGradient));
        var text = obj.GetComponent<Text>()!;
        var font = text.font;
        // Each arm prepares its switcher at once and returns only the bound method, so nothing is
        // switched until next is called. The font switcher keeps the list it was created with.
        Action next = kind switch
        {
            "image colour" => Empty(new SceneObject("image", typeof(Image)).AddComponent<UIImageColorSwitcher>()).AutoSwitchColor,
            "text colour" => Empty(obj.AddComponent<UITextColorSwitcher>()).AutoSwitchColor,
            "font" => obj.AddComponent<UITextFontSwitcher>().AutoSwitchFont,
            _ => EmptyLeft(obj.AddComponent<UITextGradientSwitcher>()).AutoSwitchColor,
        };

        // An index or division error from an empty list would surface here and fail the test.
        next();

        // White is the untouched default of the text colour and of the gradient's left side, so
        // equality shows that nothing was written.
        Assert.Equal((Color.White, font, Color.White), (text.color, text.font, obj.GetComponent<UIColorGradient>()!.colorLeft));
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// Takes the shared base type, so it serves both the image and the text colour switcher.
    /// </summary>
    private static UIColorSwitcher Empty(UIColorSwitcher switcher)
    {
        switcher.colors = [];
        return switcher;
    }

    private static UITextGradientSwitcher EmptyLeft(UITextGradientSwitcher switcher)
    {
        switcher.colorsLeft = [];
        return switcher;
    }

    [Fact]
    public void The_text_switchers_change_the_colour_and_the_font_of_the_text()
    {
        var colours = Add<UITextColorSwitcher>(typeof(Text));
        colours.colors = [Color.Red, Color.Blue];
        // Both switchers sit on one object and change the same Text, each through its own list and
        // index.
        var fonts = colours.SceneObject.AddComponent<UITextFontSwitcher>();
        var first = Font.CreateFixedMetrics(name: "first");
        var second = Font.CreateFixedMetrics(name: "second");
        fonts.fonts = [first, second];
        var text = colours.GetComponent<Text>()!;

        colours.SetColorByIndex(1);
        fonts.SetFontByIndex(1);
        Assert.Equal((Color.Blue, second), (text.color, text.font));

        // The font index is at 1, the last of two entries, so stepping on wraps to 0.
        fonts.AutoSwitchFont();
        Assert.Equal((0, first), (fonts.currentIndex, text.font));
    }

    [Fact]
    public void The_gradient_switcher_sets_each_side_whose_list_holds_the_index_and_leaves_the_shorter_ones()
    {
        var switcher = Add<UITextGradientSwitcher>(typeof(Text), typeof(UIColorGradient));
        var gradient = switcher.GetComponent<UIColorGradient>()!;
        switcher.colorsLeft = [Color.Red, Color.Green, Color.Blue];
        switcher.colorsRight = [Color.Green, Color.Blue, Color.Red];
        // The lists have 3, 3, 2 and 1 entries, so each index used below leaves a different set of
        // sides unchanged.
        switcher.colorsTop = [Color.Blue, Color.Red];
        switcher.colorsBottom = [Color.Black];

        switcher.SetColorByIndex(1);
        // Index 1 exists for left, right and top. The bottom list has only index 0, so that side
        // keeps its default white.
        Assert.Equal((Color.Green, Color.Blue, Color.Red, Color.White),
            (gradient.colorLeft, gradient.colorRight, gradient.colorTop, gradient.colorBottom));

        switcher.AutoSwitchColor();
        // At index 2 the top list has run out too, and the top keeps the red from index 1 while
        // left and right move on.
        Assert.Equal((2, Color.Blue, Color.Red, Color.Red, Color.White),
            (switcher.currentIndex, gradient.colorLeft, gradient.colorRight, gradient.colorTop, gradient.colorBottom));

        // The left list sets the count, so the next step wraps to the first entry.
        switcher.AutoSwitchColor();
        // Index 0 exists in all four lists, so the bottom changes for the first time.
        Assert.Equal((0, Color.Red, Color.Green, Color.Blue, Color.Black),
            (switcher.currentIndex, gradient.colorLeft, gradient.colorRight, gradient.colorTop, gradient.colorBottom));
    }

    /// <summary>
    /// Pairs each switcher with the error it logs when its target component is absent; null means
    /// that it stays silent. The texts are compared exactly, so their spelling has to match the
    /// logged message.
    /// </summary>
    public static TheoryData<Type, string?> MissingComponents => new()
    {
        { typeof(UITextColorSwitcher), "No Component Text find!" },
        { typeof(UITextFontSwitcher), "No Text Componnet find!" },
        { typeof(UIImageColorSwitcher), null },
        { typeof(UITextGradientSwitcher), "No Component UIColorGradient find!" },
    };

    [Theory]
    [MemberData(nameof(MissingComponents))]
    public void Without_the_component_to_change_only_the_index_changes_and_the_text_switchers_report_it(Type switcherType, string? error)
    {
        var obj = new SceneObject("bare");
        var switcher = obj.AddComponent(switcherType);

        // Reflection is used because the switcher type is only known at run time. Setting the
        // property runs the same setter as normal code, and that setter looks for the component.
        switcherType.GetProperty("currentIndex")!.SetValue(switcher, 1);

        Assert.Equal(1, switcherType.GetProperty("currentIndex")!.GetValue(switcher));
        if (error is null)
            Assert.Empty(_log.Errors);
        else
            Assert.Equal([$"[Default][{error}]"], _log.Errors);
    }

    [Fact]
    public void ToMaterial_applies_the_first_material_of_the_name_skipping_missing_entries_and_ToNull_restores_the_default()
    {
        var switcher = Add<UIMaterialSwitcher>(typeof(Image));
        var image = switcher.GetComponent<Image>()!;
        var glow = NamedMaterial("glow");
        // The null entry lies before the first "glow", so the search has to get past it, and the
        // second "glow" shows that the earlier match wins.
        switcher.materials = [NamedMaterial("grey"), null, glow, NamedMaterial("glow")];

        switcher.ToMaterial("glow");
        Assert.Same(glow, image.material);
        // Counted before the next call, since a search for an unknown name goes through the list
        // again.
        Assert.Single(_log.Entries, e => e.Type == LogType.Warning && e.Message == "Material is null");

        switcher.ToMaterial("unknown");
        Assert.Same(glow, image.material);

        // The default is the one the image itself reports, so the comparison does not depend on a
        // particular material.
        switcher.ToNull();
        Assert.Same(image.defaultMaterial, image.material);
    }

    /// <summary>
    /// -1 and 2 are the indices just outside a list of two; both must leave the starting sprite in
    /// place.
    /// </summary>
    [Theory]
    [InlineData(-1, "start")]
    [InlineData(0, "a")]
    [InlineData(1, "b")]
    [InlineData(2, "start")]
    public void Switch_shows_the_sprite_of_the_index_and_ignores_an_index_outside_the_list(int index, string expected)
    {
        var switcher = Add<UISpriteSwitcher>(typeof(Image));
        switcher.sprites = [NamedSprite("a"), NamedSprite("b")];
        switcher.image!.sprite = NamedSprite("start");

        switcher.Switch(index);

        Assert.Equal(expected, switcher.image.sprite!.Name);
    }

    [Fact]
    public void SetSprite_prefers_the_image_to_the_sprite_renderer_and_uses_the_renderer_without_one()
    {
        var both = Add<UISpriteSwitcher>(typeof(Image), typeof(SpriteRenderer));
        var rendererOnly = Add<UISpriteSwitcher>(typeof(SpriteRenderer));
        var sprite = NamedSprite("s");

        both.SetSprite(sprite);
        rendererOnly.SetSprite(sprite);
        // With neither an image nor a renderer there is nothing to set, and the call only has to
        // return without throwing.
        Add<UISpriteSwitcher>().SetSprite(sprite);

        Assert.Same(sprite, both.image!.sprite);
        // The renderer was found but left alone: when both are present, only the image gets the
        // sprite.
        Assert.Null(both.render!.sprite);
        Assert.Same(sprite, rendererOnly.render!.sprite);
    }

    private static Sprite NamedSprite(string name)
    {
        var sprite = Sprite.Create(new Texture2D(2, 2));
        sprite.Name = name;
        return sprite;
    }
}
