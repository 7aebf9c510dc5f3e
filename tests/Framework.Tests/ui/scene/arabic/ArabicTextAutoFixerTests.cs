/*
 * Runs the fixer on a live label and steps frames to see when it rewrites the text. The stored
 * language decides whether it works at all, so each test picks one through Make, then changes the
 * text and steps the host.
 */
using System.Numerics;
using GameEngine.UI;

namespace Framework.Tests.ui.scene.arabic;

[Collection(EngineCollection.Name)]
public sealed class ArabicTextAutoFixerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static (Text, ArabicTextAutoFixer) Make(string language)
    {
        GameLocalStorage.INSTANCE.SetValue("Language", language);
        var owner = new SceneObject("label", typeof(RectTransform));
        // Kept inactive until font, text, alignment and fixer are all set, so the fixer wakes with
        // its final settings.
        owner.SetActive(false);
        var text = owner.AddComponent<Text>();
        text.font = Font.CreateFixedMetrics();
        text.fontSize = 10;
        text.text = "\u0628\u062A";
        text.alignment = TextAnchor.MiddleLeft;
        text.rectTransform.sizeDelta = new Vector2(200, 30);
        var fixer = owner.AddComponent<ArabicTextAutoFixer>();
        fixer.rightAlignment = true;
        owner.SetActive(true);
        return (text, fixer);
    }

    [Fact]
    public void In_arabic_a_changed_text_is_shaped_and_turns_right_aligned_while_latin_turns_back()
    {
        var (text, fixer) = Make("13");
        _host.Step();
        // The text present at activation is still unshaped after the first frame; only the later
        // change triggers shaping.
        Assert.Equal("\u0628\u062A", text.text);

        text.text = "\u062A\u0628";
        _host.Step();
        Assert.Equal("\uFE90\uFE97", text.text);
        Assert.Equal(TextAnchor.MiddleRight, text.alignment);
        // curStr holds the shaped result, not the text that was assigned.
        Assert.Equal(text.text, fixer.curStr);

        text.text = "hello";
        _host.Step();
        Assert.Equal(("hello", TextAnchor.MiddleLeft), (text.text, text.alignment));
    }

    [Fact]
    public void Another_stored_language_disables_the_fixer()
    {
        var (text, fixer) = Make("2");
        text.text = "\u062A\u0628";
        _host.Step();

        Assert.False(fixer.Enabled);
        Assert.Equal("\u062A\u0628", text.text);
    }
}
