/*
 * Checks how Text lays out characters and hands its mesh to modifiers, using a headless host and a
 * font with fixed metrics. MakeText builds a canvas with one text under it and a StreamCapture
 * beside the text; a host step then rebuilds the mesh, and the tests read the vertices the capture
 * kept. The expected numbers rest on a character cell 5 wide and 10 high at font size 10. The host
 * has to exist before MakeText is called, and mesh assertions need a step after the last change.
 * The shared xUnit collection keeps these tests from running in parallel with others in it.
 */
using System.Numerics;
using GameEngine.Tests.support;
using GameEngine.UI;

namespace GameEngine.Tests.ui.text;

[Collection(EngineCollection.Name)]
public sealed class TextComponentTests
{
    /// <summary>Keeps the triangle stream a text hands its mesh modifiers.</summary>
    public sealed class StreamCapture : Behaviour, IMeshModifier
    {
        /// <summary>
        /// Holds the latest mesh alone: after "ab" has become "abcd" it counts 24 vertices, not 12
        /// + 24, so the stream call replaces the list's contents.
        /// </summary>
        public readonly List<UIVertex> Stream = new();
        public int Calls;

        public void ModifyMesh(VertexHelper verts)
        {
            verts.GetUIVertexStream(Stream);
            Calls++;
        }
    }

    /// <summary>
    /// Returns after wiring without stepping, so a caller can still alter the text, font or rect
    /// before the first layout.
    /// </summary>
    private static (Canvas Canvas, Text Text, StreamCapture Capture) MakeText(string content, float scale = 1)
    {
        var canvasObject = new SceneObject("canvas", typeof(Canvas));
        var canvas = canvasObject.GetComponent<Canvas>()!;
        canvas.scaleFactor = scale;
        var textObject = new SceneObject("text");
        textObject.Transform.SetParent(canvasObject.Transform, false);
        var text = textObject.AddComponent<Text>();
        var capture = textObject.AddComponent<StreamCapture>();
        // With the pivot at zero, local coordinates start at the rect's lower left corner. The
        // first line's top is therefore y 50 and the second line's is y 40.
        text.rectTransform.pivot = Vector2.Zero;
        text.rectTransform.sizeDelta = new Vector2(100, 50);
        text.font = Font.CreateFixedMetrics();
        text.fontSize = 10;
        text.text = content;
        return (canvas, text, capture);
    }

    [Fact]
    public void Text_mesh_has_six_stream_vertices_per_utf16_unit_in_quad_order()
    {
        using var host = new HeadlessHost();
        var (_, text, capture) = MakeText("ab\nc");

        host.Step();

        // The line break takes a quad too: a, b, break and c make 4 × 6 vertices. That is why 'c',
        // the fourth unit, starts at stream index 18.
        Assert.Equal(4 * 6, capture.Stream.Count);
        Assert.Same(text.font!.Texture, text.mainTexture);
        // Character 1 ('b'): top-left, top-right, bottom-right, bottom-right, bottom-left, top-left.
        var quad = capture.Stream.Skip(6).Take(6).Select(v => new Vector2(v.position.X, v.position.Y)).ToArray();
        Assert.Equal(new[] { new Vector2(5, 50), new(10, 50), new(10, 40), new(10, 40), new(5, 40), new(5, 50) }, quad);
        Assert.Equal(new Vector2(0, 40), new Vector2(capture.Stream[18].position.X, capture.Stream[18].position.Y));
    }

    [Fact]
    public void Canvas_scale_lays_out_in_pixels_and_draws_in_local_units()
    {
        using var host = new HeadlessHost();
        var (_, text, capture) = MakeText("ab", scale: 2);

        host.Step();

        // The generator works in pixels, 5 units × scale 2 = 10, while the vertices and the
        // preferred size are divided back to canvas units: 'b' still starts at x 5, and two
        // characters are 10 wide.
        Assert.Equal(10f, text.cachedTextGenerator.characters[0].charWidth);
        Assert.Equal(new Vector3(5, 50, 0), capture.Stream[6].position);
        Assert.Equal(10f, text.preferredWidth);
        Assert.Equal(10f, text.preferredHeight);
    }

    [Fact]
    public void Preferred_height_wraps_at_the_rect_width()
    {
        using var host = new HeadlessHost();
        var (_, text, _) = MakeText("aaaa bbbb cccc");
        text.rectTransform.sizeDelta = new Vector2(40, 50);

        // Both sizes are worked out on request, with no step before them. Unwrapped, 14 characters
        // × 5 give 70. A width of 40 holds 8 characters, and two words with their space need 9, so
        // each word gets its own line: 3 × 10 = 30.
        Assert.Equal(70f, text.preferredWidth);
        Assert.Equal(30f, text.preferredHeight);
    }

    [Fact]
    public void An_unchanged_text_is_not_rebuilt_and_a_change_rebuilds_it_once()
    {
        using var host = new HeadlessHost();
        var (_, text, capture) = MakeText("ab");
        host.Step();
        var calls = capture.Calls;

        host.RunFrames(3);
        Assert.Equal(calls, capture.Calls);

        text.text = "abc";
        // Two changes before one step must cost a single rebuild, which shows only the last value,
        // "abcd".
        text.text = "abcd";
        host.Step();
        Assert.Equal(calls + 1, capture.Calls);
        Assert.Equal(4 * 6, capture.Stream.Count);
    }

    [Fact]
    public void A_grown_atlas_makes_texts_on_that_font_lay_out_again()
    {
        using var host = new HeadlessHost();
        var (_, text, capture) = MakeText("ab");
        host.Step();
        var before = capture.Stream[0].uv0;

        // Asking for 200 further characters at size 40 makes the atlas grow, which moves the
        // texture coordinates of glyphs already in use. The text itself is not touched, so a new
        // layout can come only from the font's change.
        text.font!.RequestCharactersInTexture(new string(Enumerable.Range(0, 200).Select(i => (char)(0x100 + i)).ToArray()), 40);
        host.Step();

        Assert.NotEqual(before, capture.Stream[0].uv0);
        Assert.Equal(text.cachedTextGenerator.verts[0].uv0, capture.Stream[0].uv0);
    }

    [Fact]
    public void A_text_without_a_font_draws_nothing()
    {
        using var host = new HeadlessHost();
        var (_, text, capture) = MakeText("ab");
        text.font = null;

        host.Step();

        Assert.Empty(capture.Stream);
        Assert.Equal(0f, text.preferredWidth);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 1f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 0f)]
    public void Anchor_pivots_name_the_point_an_alignment_refers_to(TextAnchor anchor, float x, float y)
    {
        Assert.Equal(new Vector2(x, y), Text.GetTextAnchorPivot(anchor));
    }
}
