/*
 * Exercises the components that turn image, countdown and link tags of a CustomTagText into
 * placeholders, child objects or plain text. The constructor builds a canvas with a fixed-metrics
 * text of size 10 and writes a small picture into the resources folder. A test first adds the
 * support component it needs, then calls Show, which sets the raw text and runs a frame. After
 * that it reads the rewritten text, the spawned children and the laid-out vertices, comparing
 * sizes with those Preferred measures independently.
 */
using System.Numerics;
using Framework.Tests.support;
using GameEngine.UI;
using QuorvaneUI;

namespace Framework.Tests.ui.widgets.richtext;

[Collection(EngineCollection.Name)]
public sealed class TagSupportTests : IDisposable
{
    // 2026-01-02 03:04:05 UTC.
    private const double Now = 1_767_323_045;
    /// <summary>
    /// The host's clock starts at the fixed moment Now, so a countdown target written as Now plus
    /// some seconds has a known time left.
    /// </summary>
    private readonly HeadlessHost _host = new(utcNow: DateTime.UnixEpoch.AddSeconds(Now));
    private readonly Text _text;
    private readonly CustomTagText _tags;

    public TagSupportTests()
    {
        // Tags address this picture as icons%2Fwide: the slash is URL-escaped and the extension is
        // left out. Its 20 by 10 pixels give the 2:1 ratio on which the expected image widths
        // rest.
        Directory.CreateDirectory(Path.Combine(ContentPaths.ResourcesFolder, "icons"));
        File.WriteAllBytes(Path.Combine(ContentPaths.ResourcesFolder, "icons", "wide.png"), new Texture2D(20, 10).EncodeToPNG());
        var canvas = new SceneObject("canvas", typeof(Canvas));
        var obj = new SceneObject("text");
        obj.Transform.SetParent(canvas.Transform, false);
        _text = obj.AddComponent<Text>();
        // With the pivot in the lower-left corner, the local positions of children and the text's
        // vertices share that corner as origin, which lets the tests compare them directly.
        _text.rectTransform.pivot = Vector2.Zero;
        _text.rectTransform.sizeDelta = new Vector2(300, 100);
        _text.font = Font.CreateFixedMetrics();
        _text.fontSize = 10;
        _tags = obj.AddComponent<CustomTagText>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Measures a string with the text's own generation settings, but in a 1000 by 1000 area so
    /// that the short samples do not wrap. A given fontSize replaces the text's size for this
    /// measurement.
    /// </summary>
    private float Preferred(string s, bool height, int? fontSize = null)
    {
        var settings = _text.GetGenerationSettings(new Vector2(1000, 1000));
        if (fontSize is { } size)
            settings.fontSize = size;
        var generator = new TextGenerator();
        return height ? generator.GetPreferredHeight(s, settings) : generator.GetPreferredWidth(s, settings);
    }

    /// <summary>
    /// The frame step is part of the contract: placeholders are laid out and children placed by the
    /// time it returns, so callers can assert at once.
    /// </summary>
    private void Show(string raw)
    {
        _tags.text = raw;
        _host.Step();
    }

    private List<Image> PlacedImages() => _text.GetComponentsInChildren<Image>().ToList();

    [Fact]
    public void Image_placeholders_take_the_tag_size_or_the_line_height()
    {
        _text.SceneObject.AddComponent<TagImageSupport>();

        // The placeholder's size is the tag height and its width the ratio 80 / 40 = 2. Without a
        // size the tag falls back to the height of a line, measured on the letter "l", and the
        // ratio 1.
        Show("a<Image=icons%2Fwide height=40 width=80/>");
        Assert.Equal("a<quad size=40 width=2/>", _text.text);

        Show("b<Image=icons%2Fwide/>");
        Assert.Equal($"b<quad size={Preferred("l", true)} width=1/>", _text.text);
    }

    /// <summary>
    /// 1e39 lies beyond the largest float, about 3.4e38, while the other values are not a number,
    /// negative or too large. They are treated as missing, so the line height takes over and the
    /// text still lays out.
    /// </summary>
    [Theory]
    [InlineData("height=1e39")]
    [InlineData("height=NaN")]
    [InlineData("height=-40")]
    [InlineData("height=5000")]
    [InlineData("height=1e39 width=1e39")]
    public void An_image_size_out_of_range_counts_as_not_given(string size)
    {
        _text.SceneObject.AddComponent<TagImageSupport>();
        var line = Preferred("l", true);

        Show($"<Image=icons%2Fwide {size}/>");

        Assert.Equal($"<quad size={line} width=1/>", _text.text);
        // The image follows the sprite's 2:1 ratio even though its placeholder reserves a square,
        // so it is twice as wide as the quad.
        Assert.Equal(new Vector2(2 * line, line), Assert.Single(PlacedImages()).rectTransform.sizeDelta);
    }

    /// <summary>The lower-left corner of the laid-out quad of a character of the host text (its glyph or placeholder).</summary>
    private static Vector2 QuadCorner(Text text, int character)
    {
        var verts = text.cachedTextGenerator.verts;
        var corner = new Vector2(float.MaxValue);
        // A character owns four consecutive vertices, so character 2 reads vertices 8 to 11.
        // Starting from the largest float lets the first vertex replace the initial corner.
        for (var v = 4 * character; v < 4 * character + 4; v++)
            corner = Vector2.Min(corner, new Vector2(verts[v].position.X, verts[v].position.Y));
        return corner;
    }

    /// <summary>
    /// One height is well above the font size of 10 and the other below it, so the image is checked
    /// as the tallest thing on its line and as a small one.
    /// </summary>
    [Theory]
    [InlineData(40)]
    [InlineData(4)]
    public void An_image_stands_on_its_placeholder_on_the_baseline_with_the_sprite_ratio(int height)
    {
        _text.SceneObject.AddComponent<TagImageSupport>();

        Show($"ab<Image=icons%2Fwide height={height}/>");

        var image = Assert.Single(PlacedImages());
        Assert.Equal("Image", image.SceneObject.Name);
        Assert.Same(_text.Transform, image.Transform.Parent);
        Assert.Equal(new Vector2(2 * height, height), image.rectTransform.sizeDelta);
        Assert.Equal(Vector2.Zero, image.rectTransform.pivot);
        // The placeholder's quad stands on the baseline, whether or not it is the line's tallest (the font's ascent is
        // 8), and its glyph boxes reach the descent (2) below it.
        var baseline = QuadCorner(_text, 0).Y + 2;
        // The letters "ab" are characters 0 and 1, which makes the placeholder character 2. Its
        // left edge gives x, while y comes from the first letter's box.
        Assert.Equal(new Vector3(QuadCorner(_text, 2).X, baseline, 0), image.Transform.LocalPosition);
        Assert.Equal(20f, image.sprite!.Rect.Width);
        // As a raycast target the image would catch pointer events meant for what lies beneath it.
        Assert.False(image.raycastTarget);
    }

    [Fact]
    public void A_countdown_stands_its_digits_on_the_baseline_of_the_text_around_it()
    {
        var counter = ShowCountdown($"Ends <TimeCount={Now + 60}/> today");
        _host.Step();

        // Both texts draw the same font at the same size: glyph boxes of one line share their bottoms.
        var counterText = counter.GetComponent<Text>()!;
        // The counter's vertices are relative to the counter itself, so its local position is
        // added to bring them into the space of the surrounding text.
        var digitBottom = counter.Transform.LocalPosition.Y + QuadCorner(counterText, 0).Y;
        Assert.Equal(QuadCorner(_text, 0).Y, digitBottom, 3);
        // The index is taken in the rewritten string, so the characters of the quad markup count
        // too when the vertices of "today" are looked up.
        Assert.Equal(QuadCorner(_text, _text.text.IndexOf("today", StringComparison.Ordinal)).Y, digitBottom, 3);
    }

    [Fact]
    public void A_new_layout_destroys_the_previous_images_first()
    {
        _text.SceneObject.AddComponent<TagImageSupport>();
        Show("<Image=icons%2Fwide height=40/>");
        var first = Assert.Single(PlacedImages());

        // The second text also holds one image, so a leftover from the first layout would show up
        // as two. The tag height of 20 gives an image 40 wide.
        Show("x <Image=icons%2Fwide height=20/>");
        _host.Step();

        Assert.False(first.IsAlive());
        Assert.Equal(new Vector2(40, 20), Assert.Single(PlacedImages()).rectTransform.sizeDelta);
    }

    /// <summary>
    /// The first path climbs out of the folder, the second unescapes to an absolute path and the
    /// third names no existing file. They end alike: no image and no logged exception.
    /// </summary>
    [Theory]
    [InlineData("<Image=../outside height=40/>")]
    [InlineData("<Image=%2Fetc%2Fpasswd height=40/>")]
    [InlineData("<Image=icons%2Fmissing height=40/>")]
    public void An_image_path_outside_the_built_in_resources_or_missing_places_nothing(string raw)
    {
        _text.SceneObject.AddComponent<TagImageSupport>();
        using var log = new LogCapture();

        Show(raw);

        Assert.Empty(PlacedImages());
        Assert.DoesNotContain(log.Entries, e => e.Type == LogType.Exception);
    }

    [Fact]
    public void An_image_tag_without_a_source_logs_and_places_nothing()
    {
        _text.SceneObject.AddComponent<TagImageSupport>();
        using var log = new LogCapture();

        Show("<Image height=40/>");

        Assert.Empty(PlacedImages());
        Assert.Contains(log.Errors, e => e.Contains("source needed for <image>"));
    }

    /// <summary>
    /// Adds the component before the text is set and insists on exactly one counter. A test that
    /// expects none has to do its own setup.
    /// </summary>
    private UITimeCounter ShowCountdown(string raw)
    {
        _text.SceneObject.AddComponent<TagTimeCountSupport>();
        Show(raw);
        return Assert.Single(_text.GetComponentsInChildren<UITimeCounter>());
    }

    /// <summary>
    /// 90.5 seconds ahead shows as one minute thirty, because the fraction is cut off for display.
    /// The lower bound of 90.4 leaves room for the frame that has passed. A target in the past is
    /// clamped to 0 instead of counting below it.
    /// </summary>
    [Theory]
    [InlineData(90.5, 90.4f, "00:01:30")]
    [InlineData(-500, 0f, "00:00:00")]
    public void A_countdown_counts_to_its_epoch_time(double fromNow, float atLeast, string shown)
    {
        var counter = ShowCountdown($"Ends in <TimeCount={(Now + fromNow).ToString(System.Globalization.CultureInfo.InvariantCulture)}/>");

        // Reckoned in doubles: in floats the target would be off by up to two minutes. The clock moved one frame.
        Assert.InRange(counter.totalTime, atLeast, (float)Math.Max(fromNow, 0));
        Assert.Equal(shown, counter.GetComponent<Text>()!.text);
        Assert.Contains("<quad size=", _text.text);
    }

    [Fact]
    public void A_countdown_font_size_sizes_the_counter_but_not_the_placeholder()
    {
        var counter = ShowCountdown($"<TimeCount={Now + 60} fontSize=20/>");

        var counterText = counter.GetComponent<Text>()!;
        Assert.Equal(20, counterText.fontSize);
        // The counter's box is measured on "00:00:00" at size 20, while the placeholder below is
        // measured on the same string at the text's own size 10. Enlarging the digits therefore
        // does not widen the gap left in the line.
        Assert.Equal(new Vector2(Preferred("00:00:00", false, 20), Preferred("00:00:00", true, 20)), counterText.rectTransform.sizeDelta);
        var size = Preferred("00:00:00", true);
        Assert.Equal($"<quad size={size} width={Preferred("00:00:00", false) / size}/>", _text.text);
    }

    [Fact]
    public void A_countdown_without_a_target_or_with_a_bad_one_places_nothing()
    {
        _text.SceneObject.AddComponent<TagTimeCountSupport>();
        using var log = new LogCapture();

        // Covers a missing target, one that is not a number and an absurd font size. The first is
        // reported as an error, and bad values surface as a logged exception rather than one
        // thrown out of the frame.
        Show($"<TimeCount/> <TimeCount=soon/> <TimeCount={Now + 60} fontSize=2000000000/>");

        Assert.Empty(_text.GetComponentsInChildren<UITimeCounter>());
        Assert.Contains(log.Errors, e => e.Contains("targetTime needed for <TimeCount>"));
        Assert.Contains(log.Entries, e => e.Type == LogType.Exception);
    }

    [Fact]
    public void Links_show_their_content_once_or_their_value_and_record_the_range()
    {
        var links = _text.SceneObject.AddComponent<TagLinkSupport>();

        Show("go <Link=http:%2F%2Fa/> or <Link=b>here</Link>!");

        Assert.Equal("go http://a or here!", _text.text);
        // The end index is exclusive. "go " puts the first link at 3 and its 8 characters end it
        // at 11; " or " moves the second to 15 and "here" ends it at 19. The self-closing link
        // shows its unescaped value, the other its content.
        Assert.Equal(new[] { ("http://a", 3, 11), ("b", 15, 19) }, links.linkTags.Select(l => (l.url, l.startIndex, l.endIndex)));
    }
}
