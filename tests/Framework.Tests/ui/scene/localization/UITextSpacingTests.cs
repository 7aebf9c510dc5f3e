/*
 * Measures how far letter spacing moves each character of a text. QuadShifts renders the same text
 * twice, with no spacing and with the given one, and a capture component records the finished
 * vertices each time. The difference between the two is the shift per character, which the theory
 * compares with values for each alignment.
 */
using System.Numerics;
using GameEngine.UI;

namespace Framework.Tests.ui.scene.localization;

[Collection(EngineCollection.Name)]
public sealed class UITextSpacingTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Records the finished stream, after the spacing ran (it comes later in component order).</summary>
    private sealed class StreamCapture : Behaviour, IMeshModifier
    {
        public readonly List<UIVertex> Stream = new();

        public void ModifyMesh(VertexHelper verts) => verts.GetUIVertexStream(Stream);
    }

    /// <summary>
    /// Relies on the mesh holding one quad per character of content, line breaks included, since
    /// the quad number indexes the string.
    /// </summary>
    private float[] QuadShifts(string content, TextAnchor anchor, float spacing)
    {
        var canvas = new SceneObject("canvas", typeof(Canvas));
        var owner = new SceneObject("text");
        owner.Transform.SetParent(canvas.Transform, false);
        var text = owner.AddComponent<Text>();
        var spacer = owner.AddComponent<UITextSpacing>();
        // It has to be added after the spacer, or it would record the vertices before they are
        // moved.
        var capture = owner.AddComponent<StreamCapture>();
        text.rectTransform.sizeDelta = new Vector2(200, 100);
        text.font = Font.CreateFixedMetrics();
        text.fontSize = 10;
        text.alignment = anchor;
        text.text = content;
        spacer.Spacing = 0;
        _host.Step();
        // The copy is needed because the next step refills the same list.
        var plain = capture.Stream.ToArray();
        spacer.Spacing = spacing;
        _host.Step();
        Assert.Equal(plain.Length, capture.Stream.Count);
        var shifts = new List<float>();
        // Six stream entries, two triangles, make up one quad.
        for (var quad = 0; quad < plain.Length / 6; quad++)
        {
            var shift = capture.Stream[quad * 6].position.X - plain[quad * 6].position.X;
            // Every vertex of a quad moves alike, the one that only the fifth stream entry writes included.
            for (var i = 1; i < 6; i++)
                Assert.Equal(shift, capture.Stream[quad * 6 + i].position.X - plain[quad * 6 + i].position.X, 4);
            // The quad of a line break must move as one too, but its shift is not reported, so
            // "abc\nde" yields five values.
            if (content[quad] != '\n')
                shifts.Add(shift);
        }
        return shifts.ToArray();
    }

    /// <summary>
    /// Each line spreads around its own anchor. Centred with spacing 1, "abc" shifts by -1, 0, 1
    /// and "de" by -0.5, 0.5; left alignment holds the first character still, right alignment the
    /// last. The vertical part of the anchor makes no difference.
    /// </summary>
    [Theory]
    [InlineData("abc", TextAnchor.MiddleLeft, 2f, new[] { 0f, 2, 4 })]
    [InlineData("abc", TextAnchor.UpperCenter, 2f, new[] { -2f, 0, 2 })]
    [InlineData("abc", TextAnchor.LowerRight, 2f, new[] { -4f, -2, 0 })]
    [InlineData("abc\nde", TextAnchor.MiddleCenter, 1f, new[] { -1f, 0, 1, -0.5f, 0.5f })]
    [InlineData("abc\nde", TextAnchor.UpperLeft, 1f, new[] { 0f, 1, 2, 0, 1 })]
    public void Quads_move_apart_around_the_lines_anchor(string content, TextAnchor anchor, float spacing, float[] expected)
    {
        Assert.Equal(expected, QuadShifts(content, anchor, spacing));
    }
}
