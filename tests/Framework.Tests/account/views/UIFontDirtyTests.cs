/*
 * Tests the component that notes which font rebuilt its texture and later marks the texts using
 * that font for a rebuild. Large character requests force the texture rebuild, and a stepped frame
 * lets the component pass the news on. CountingText makes the effect measurable by counting
 * SetAllDirty calls.
 */
using GameEngine.UI;
using QV.AccountSystem;

namespace Framework.Tests.account.views;

[Collection(EngineCollection.Name)]
public sealed class UIFontDirtyTests : IDisposable
{
    private readonly AccountCanvasHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>A text that counts how often it was marked for a full rebuild, which its font-texture call does outside a rebuild.</summary>
    private sealed class CountingText : Text
    {
        public int Marked { get; private set; }

        /// <summary>
        /// Counts first and then calls the base, so the text still behaves as an ordinary one.
        /// </summary>
        public override void SetAllDirty()
        {
            Marked++;
            base.SetAllDirty();
        }
    }

    private static CountingText AddText(Transform parent, string name, Font font)
    {
        var obj = new SceneObject(name, typeof(RectTransform));
        obj.Transform.Parent = parent;
        var text = obj.AddComponent<CountingText>();
        text.font = font;
        text.text = "账号";
        return text;
    }

    [Fact]
    public void After_a_rebuild_the_active_texts_of_that_font_below_it_are_told_after_the_frames_updates()
    {
        var rebuilt = Font.CreateFixedMetrics(name: "Rebuilt");
        var other = Font.CreateFixedMetrics(name: "Other");
        var root = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(UIFontDirty));
        var dirty = root.GetComponent<UIFontDirty>()!;
        var shown = AddText(root.Transform, "Shown", rebuilt);
        // Sits below another text rather than directly under the canvas, to show that the search
        // goes deeper than the direct children.
        var nested = AddText(shown.Transform, "Nested", rebuilt);
        var otherFont = AddText(root.Transform, "OtherFont", other);
        var hidden = AddText(root.Transform, "Hidden", rebuilt);
        hidden.SceneObject.SetActive(false);
        // Uses the rebuilt font but hangs under a separate root, outside the component's reach.
        var outside = AddText(new SceneObject("Elsewhere", typeof(RectTransform), typeof(Canvas)).Transform, "Outside", rebuilt);
        // Lets the marks caused by creating and setting up the texts settle first.
        _host.Host.RunFrames(2);

        // The 200 distinct characters U+0100 to U+01C7 at size 40 are enough to make the font
        // rebuild its texture. The other font goes first, and dirtyFont still ends up as the
        // rebuilt one.
        other.RequestCharactersInTexture(new string(Enumerable.Range(0x100, 200).Select(i => (char)i).ToArray()), 40);
        rebuilt.RequestCharactersInTexture(new string(Enumerable.Range(0x100, 200).Select(i => (char)i).ToArray()), 40);
        Assert.True(dirty.isDirty);
        Assert.Same(rebuilt, dirty.dirtyFont);
        CountingText[] texts = [shown, nested, otherFont, hidden, outside];
        // Taken after the requests, since a rebuild may itself mark texts; the differences then
        // cover the component's work in the next frame alone.
        var before = texts.Select(t => t.Marked).ToArray();
        _host.Host.Step();

        // In array order: the shown and nested texts are marked once, while the one with another
        // font, the inactive one and the one outside are left alone.
        Assert.Equal([1, 1, 0, 0, 0], texts.Select((t, i) => t.Marked - before[i]));
        Assert.False(dirty.isDirty);
        Assert.Null(dirty.dirtyFont);

        // A second frame adds no marks, so one rebuild is reported once.
        _host.Host.Step();
        Assert.Equal([1, 1, 0, 0, 0], texts.Select((t, i) => t.Marked - before[i]));
    }

    [Fact]
    public void A_disabled_component_no_longer_listens()
    {
        var font = Font.CreateFixedMetrics();
        var dirty = new SceneObject("Canvas", typeof(RectTransform), typeof(UIFontDirty)).GetComponent<UIFontDirty>()!;
        dirty.Enabled = false;

        font.RequestCharactersInTexture(new string(Enumerable.Range(0x100, 200).Select(i => (char)i).ToArray()), 40);

        Assert.False(dirty.isDirty);
    }
}
