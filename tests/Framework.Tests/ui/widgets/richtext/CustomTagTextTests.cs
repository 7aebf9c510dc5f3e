/*
 * Checks the component that turns raw tagged text into the content of a UI text, reports where
 * each tag lands, and hides the quads that only reserve space. TaggedText builds a canvas with a
 * text and two test tags: t becomes the letter X and q becomes a placeholder quad. The tests
 * assign the raw text on the tag component, step the host so that formatting and layout run, and
 * then read the UI text, the callbacks or the captured mesh.
 */
using System.Numerics;
using Framework.Tests.support;
using GameEngine.UI;
using QuorvaneUI;
using static QuorvaneUI.TagGenerator;

namespace Framework.Tests.ui.widgets.richtext;

[Collection(EngineCollection.Name)]
public sealed class CustomTagTextTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static (Text Text, CustomTagText Tags) TaggedText(bool outline = false)
    {
        var canvas = new SceneObject("canvas", typeof(Canvas));
        var obj = new SceneObject("text");
        obj.Transform.SetParent(canvas.Transform, false);
        var text = obj.AddComponent<Text>();
        // With the pivot at the lower left corner, a layout position's X is the distance from the
        // text's left edge.
        text.rectTransform.pivot = Vector2.Zero;
        text.rectTransform.sizeDelta = new Vector2(100, 50);
        text.font = Font.CreateFixedMetrics();
        text.fontSize = 10;
        if (outline)
            obj.AddComponent<UITextOutLine>();
        var tags = obj.AddComponent<CustomTagText>();
        tags.AddTagFormatter("t", _ => "X");
        tags.AddTagFormatter("q", tag =>
        {
            // Marking the tag as a quad goes together with returning quad markup: the flag belongs
            // to the tag, the markup to the formatted text.
            tag.quad = true;
            return CustomTextFormatter.QuadGenerater(tag);
        });
        return (text, tags);
    }

    [Fact]
    public void A_tagged_text_is_formatted_and_each_tag_laid_out_at_its_character()
    {
        var (text, tags) = TaggedText();
        var placed = new List<(string Name, Vector2 At)>();
        tags.RegOnTagLayout("t", (tag, at) => placed.Add((tag.tagName, at)));
        var layouts = 0;
        tags.onLayoutBegin += () => layouts++;

        tags.text = "ab<t/>cd";
        _host.Step();

        Assert.Equal("abXcd", text.text);
        var (name, at) = Assert.Single(placed);
        Assert.Equal("t", name);
        // Two glyphs, each 5 wide at font size 10, stand before the tag.
        Assert.Equal(10f, at.X);
        Assert.Equal(1, layouts);

        // Frames without a change must not lay the tags out again, so the count stays at 1.
        _host.RunFrames(3);
        Assert.Equal(1, layouts);
        // A tag name takes one layout callback; registering a second one throws instead of
        // replacing the first.
        Assert.Throws<ArgumentException>(() => tags.RegOnTagLayout("t", (_, _) => { }));
    }

    [Fact]
    public void A_direct_change_of_the_ui_text_is_overwritten_from_the_raw_text()
    {
        var (text, tags) = TaggedText();
        tags.text = "ab<t/>";
        _host.Step();

        // The raw text on the tag component is the source, so a value written straight to the UI
        // text lasts only until the next frame.
        text.text = "changed";
        _host.Step();

        Assert.Equal("abX", text.text);
    }

    [Fact]
    public void A_malformed_tag_is_logged_once_and_the_previous_content_stays_until_the_text_changes()
    {
        var (text, tags) = TaggedText();
        tags.text = "ab<t/>";
        _host.Step();
        using var log = new LogCapture();

        tags.text = "<t>never closed";
        // Ten frames show that the failed text is not parsed and logged anew each frame; the
        // message quotes the raw text in brackets.
        _host.RunFrames(10);

        Assert.Equal("abX", text.text);
        Assert.Single(log.Errors, e => e.Contains("[<t>never closed]"));

        tags.text = "cd<t/>";
        _host.Step();
        Assert.Equal("cdX", text.text);
    }

    [Fact]
    public void Placeholder_quads_are_hidden_in_every_copy_of_an_outlined_text()
    {
        var (text, tags) = TaggedText(outline: true);
        // The capture is added after the outline and tag components, so it receives the mesh with
        // the outline copies already in it.
        var capture = text.SceneObject.AddComponent<MeshCapture>();

        tags.text = "a<q height=10 width=10/>b";
        _host.Step();
        _host.Step();

        var tag = Assert.Single(tags.tags);
        var perCopy = capture.Stream.Count / 6;
        // A visible character takes six vertices, two triangles, and the outlined text consists of
        // six copies of the whole mesh laid one after another.
        Assert.Equal(6 * 6 * text.cachedTextGenerator.characterCountVisible, capture.Stream.Count);
        for (var copy = 0; copy < 6; copy++)
        {
            // The quad's vertices sit at the same offset within each copy, so a copy's start plus
            // six times the tag's character index finds them. A zero uv0 marks them as hidden.
            for (var k = 0; k < 6; k++)
                Assert.Equal(Vector4.Zero, capture.Stream[copy * perCopy + 6 * tag.formatedPositionIndex + k].uv0);
            // The letter a opens each copy and has to keep its uv0; otherwise blanking the whole
            // mesh would pass as well.
            Assert.NotEqual(Vector4.Zero, capture.Stream[copy * perCopy].uv0);
        }
    }
}
