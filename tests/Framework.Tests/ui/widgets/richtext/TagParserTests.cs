/*
 * Checks how rich text with custom tags is parsed and rewritten. Some tests go through
 * CustomTextFormatter.Format, which swaps registered tags for the output of their callbacks;
 * others call TagGenerator.FetchTagsV2 directly to inspect the raw tag records. The Formatter
 * helper registers callbacks that print the tag name in square brackets, so a replacement is easy
 * to spot in the result. Parse runs the two stages by hand, fetching and then filtering, so the
 * positions of the surviving tags can be compared with the raw string.
 */
using Framework.Tests.support;
using QuorvaneUI;
using static QuorvaneUI.TagGenerator;

namespace Framework.Tests.ui.widgets.richtext;

/// <summary>
/// Membership in the collection makes xUnit run these tests one after another with the other
/// classes of that collection, not in parallel.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class TagParserTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a host lives for a single
    /// case and Dispose ends it.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A registered name such as "img" yields "[img]", whatever parameters the tag carries, because
    /// the callback looks at the tag name alone.
    /// </summary>
    private static CustomTextFormatter Formatter(params string[] names)
    {
        var formatter = new CustomTextFormatter();
        foreach (var name in names)
            formatter.AddTagFormatter(name, tag => "[" + tag.tagName + "]");
        return formatter;
    }

    /// <summary>
    /// In the fourth case the opening tag of the registered pair becomes "[a]", its closing tag
    /// vanishes and the content between them is kept. In the last case the unregistered c keeps its
    /// markup while the img inside it is still replaced.
    /// </summary>
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("<color=#FF0000>red</color> <b>bold</b>", "<color=#FF0000>red</color> <b>bold</b>")]
    [InlineData("<color=#FF0000>hi <img=a.png width=80 height=40/> there</color>", "<color=#FF0000>hi [img] there</color>")]
    [InlineData("xx<a>yy<img/>zz</a>!", "xx[a]yy[img]zz!")]
    [InlineData("<a>q<c><img/></c></a>", "[a]q<c>[img]</c>")]
    public void Registered_tags_are_replaced_and_the_others_stay_as_written(string raw, string formatted)
    {
        var tags = new List<TagInfo>();

        var result = Formatter("img", "a").Format(raw, tags);

        Assert.Equal(formatted, result);
        // Ties the recorded positions to the output: cutting the result at a tag's formatted index
        // must give back exactly that tag's formatted content.
        foreach (var tag in tags)
            Assert.Equal(tag.formatedContent, result.Substring(tag.formatedPositionIndex, tag.formatedContent.Length));
    }

    [Fact]
    public void A_registered_tag_inside_a_toolkit_tag_is_lifted_with_its_whole_text_position()
    {
        const string raw = "<color=#FF0000>hi <img=a.png width=80 height=40/> there</color>";
        var tags = new List<TagInfo>();

        // The color tag has no formatter, so img loses it as parent and moves to the top level.
        // Its position is then counted from the start of the whole text: 15 characters of color
        // markup plus "hi " give 18, in the raw and in the formatted string alike.
        var result = Formatter("img").Format(raw, tags);

        var img = Assert.Single(tags);
        Assert.Null(img.parent);
        Assert.Equal(raw.IndexOf("<img", StringComparison.Ordinal), img.localStartCharIndex);
        Assert.Equal(result.IndexOf("[img]", StringComparison.Ordinal), img.formatedPositionIndex);
        Assert.Equal("a.png", img.tagValue);
        Assert.Equal((80f, 40f), (img.width, img.height));
    }

    [Fact]
    public void Nested_positions_are_reckoned_within_the_parents_content()
    {
        const string raw = "xx<a>yy<b/>zz<c><d/></c></a>";
        var a = Assert.Single(Parse(raw, "a", "b", "d"));

        // The tag starts at 2 and its opening markup is 3 characters long, so its content begins
        // at 5. Its length runs through the closing markup: 28 characters minus the leading "xx"
        // is 26.
        Assert.Equal((2, 5), (a.localStartCharIndex, a.contentOffset));
        Assert.Equal("yy<b/>zz<c><d/></c>", a.content);
        Assert.Equal(raw.Length - 2, a.length);
        // The unregistered c is dropped and its child d takes its place below a. A global index is
        // the parent's content offset plus the local index: 5 + 2 = 7 for b, and 5 + 11 = 16 for
        // d.
        var (b, d) = (a.subTags[0], a.subTags[1]);
        Assert.Equal(("b", 2, 7), (b.tagName, b.localStartCharIndex, b.globalCharIndex));
        Assert.Equal(a.content!.IndexOf("<d/>", StringComparison.Ordinal), d.localStartCharIndex);
        Assert.Equal(raw.IndexOf("<d/>", StringComparison.Ordinal), d.globalCharIndex);
        Assert.Same(a, d.parent);
    }

    /// <summary>
    /// Filtering changes the fetched list in place, so the list returned holds registered tags,
    /// with children of dropped tags lifted to the nearest kept parent.
    /// </summary>
    private static List<TagInfo> Parse(string raw, params string[] registered)
    {
        var formatter = Formatter(registered);
        var tags = new TagGenerator().FetchTagsV2(raw);
        formatter.FilteUnusedTags(tags);
        return tags;
    }

    [Fact]
    public void A_self_closing_tag_with_parameters_is_one_tag_up_to_its_close()
    {
        const string raw = "a<quad width=80 height=40/>b";

        var tag = Assert.Single(new TagGenerator().FetchTagsV2(raw));

        // Being self-closing, the tag counts as ended without a closing partner and has null
        // content, not an empty string. Its length is the whole markup, that is the raw text
        // without the "a" and "b" around it.
        Assert.True(tag.isEnd);
        Assert.Null(tag.content);
        Assert.Equal(1, tag.localStartCharIndex);
        Assert.Equal(raw.Length - 2, tag.length);
        Assert.Equal(new Dictionary<string, string> { ["width"] = "80", ["height"] = "40" }, tag.parameters);
    }

    /// <summary>
    /// Inside quotes neither the space nor the bracket ends the value, and the quotes themselves
    /// are stripped. The second case shows that an unquoted value stops at the next space.
    /// </summary>
    [Theory]
    [InlineData("<link url=\"a b>c\" text=go/>", "url", "a b>c")]
    [InlineData("<link text=go url=x/>", "text", "go")]
    public void Quoted_values_may_hold_spaces_and_closing_brackets(string raw, string key, string value)
    {
        var tag = Assert.Single(new TagGenerator().FetchTagsV2(raw));

        Assert.Equal(value, tag.GetValue(key));
    }

    [Fact]
    public void A_value_after_the_name_is_url_unescaped()
    {
        var tag = Assert.Single(new TagGenerator().FetchTagsV2("<img=a%20b/>"));

        Assert.Equal("a b", tag.tagValue);
    }

    [Theory]
    [InlineData("<b>never closed", "Can not find tag end!")]
    [InlineData("<b>x</i>", "Tag Name does not match. start with b,but end with i")]
    [InlineData("<img width=1", "Formate error:<img width=1")]
    public void Malformed_tags_raise_the_parse_errors(string raw, string message)
    {
        // Parsing comes before the lookup of formatters, so the broken img tag raises its error
        // although just "b" is registered.
        var error = Assert.Throws<FormatException>(() => Formatter("b").Format(raw, null));
        Assert.Equal(message, error.Message);

        // The list form swallows the error and keeps what was parsed before it.
        using var log = new LogCapture();
        var partial = new List<TagInfo>();
        Assert.True(new TagGenerator().FetchTagsV2(raw, partial));
        // The expected name is cut from the raw text up to the first space or bracket, giving "b",
        // "b" and "img". Even the tag that failed to close is therefore in the list.
        Assert.Equal(raw[1..].Split(' ', '>')[0], Assert.Single(partial).tagName);
    }

    [Fact]
    public void Formatters_of_one_name_contribute_in_registration_order()
    {
        var formatter = new CustomTextFormatter();
        formatter.AddTagFormatter("t", _ => "A");
        formatter.AddTagFormatter("t", _ => "B");

        // The outputs are joined, so one tag turns into "AB"; the second registration adds to the
        // first and does not replace it.
        Assert.Equal("xABy", formatter.Format("x<t/>y", null));
    }

    /// <summary>
    /// The quad's width attribute is a ratio to its height: 80 / 40 = 2 and 45 / 30 = 1.5. A width
    /// of 0 counts as not given and falls back to the ratio 1.
    /// </summary>
    [Theory]
    [InlineData(40f, 80f, "<quad size=40 width=2/>")]
    [InlineData(30f, 45f, "<quad size=30 width=1.5/>")]
    [InlineData(40f, 0f, "<quad size=40 width=1/>")]
    [InlineData(0f, 80f, "")]
    public void The_placeholder_quad_is_written_in_invariant_shortest_numbers(float height, float width, string expected)
    {
        var tag = new TagInfo { height = height, width = width };

        Assert.Equal(expected, CustomTextFormatter.QuadGenerater(tag));
    }
}
