/*
 * Checks how presses and releases on links inside a text become down, up and click events. The
 * constructor builds the text with two links, subscribes to the three events and steps one frame
 * so that the glyphs are laid out before a pointer arrives. xUnit creates a new instance for each
 * test, so _events starts empty.
 */
using Framework.Tests.support;
using GameEngine.UI;
using QuorvaneUI;

namespace Framework.Tests.ui.widgets.richtext;

[Collection(EngineCollection.Name)]
public sealed class TagLinkPointerTests : IDisposable
{
    private readonly PointerCanvas _pointer = new();
    private readonly TagLinkSupport _links;
    private readonly List<string> _events = new();

    public TagLinkPointerTests()
    {
        var rect = PointerCanvas.AddRect("text", _pointer.Canvas.Transform, 100, 100, 300, 50, typeof(Text), typeof(CustomTagText), typeof(TagLinkSupport));
        var text = rect.SceneObject.GetComponent<Text>()!;
        text.font = Font.CreateFixedMetrics();
        text.fontSize = 10;
        _links = rect.SceneObject.GetComponent<TagLinkSupport>()!;
        // Each entry holds the event, the link's url and the character under the pointer.
        _links.onDown.AddListener(e => _events.Add("down " + e.linkInfo!.url + " " + e.charValue));
        _links.onUp.AddListener(e => _events.Add("up " + e.linkInfo!.url + " " + e.charValue));
        _links.onClick.AddListener(e => _events.Add("click " + e.linkInfo!.url + " " + e.charValue));
        rect.SceneObject.GetComponent<CustomTagText>()!.text = "<Link=a>abcd</Link> <Link=b>wxyz</Link>";
        _pointer.Host.Step();
    }

    public void Dispose() => _pointer.Dispose();

    // The first line's glyphs are 5 wide, at y 140…150 of the screen; link a covers x 100…120, link b 125…145.
    [Fact]
    public void A_press_and_release_on_one_link_is_a_click()
    {
        // Seven units into link a, at 5 per glyph, is the second character, b; the release at 108
        // hits the same glyph.
        _pointer.Press(107, 145);
        _pointer.Release(108, 145);

        Assert.Equal(new[] { "down a b", "up a b", "click a b" }, _events);
    }

    [Fact]
    public void Pressing_one_link_and_releasing_over_another_is_no_click()
    {
        _pointer.Press(102, 145);
        // 142 is 17 units into link b, its fourth character, z. The up event names the link under
        // the pointer, while pressedLink still holds the one pressed.
        _pointer.Release(142, 145);

        Assert.Equal(new[] { "down a a", "up b z" }, _events);
        Assert.Equal("a", _links.pressedLink!.url);
    }

    [Fact]
    public void A_press_between_links_reports_nothing()
    {
        // 122 falls on the space between the links, which covers 120 to 125.
        _pointer.Click(122, 145);

        Assert.Empty(_events);
    }
}
