/*
 * Checks ArabicFixAdvance, which shapes Arabic text for a Text component, breaks it to the
 * component's width and keeps the results in a bounded cache. MakeText builds a label with fixed
 * metrics, so line breaks can be worked out by hand. The tests compare the returned string with
 * what was written to the label, and probe the cache through ComputeKey, GetFixed and CachedCount.
 */
using System.Numerics;
using GameEngine.UI;

namespace Framework.Tests.ui.scene.arabic;

/// <summary>Texts in the fixed-metrics font at size 10: 5 pixels per unit.</summary>
[Collection(EngineCollection.Name)]
public sealed class ArabicFixAdvanceTests : IDisposable
{
    // "بت 12 بت": shaped to 8 units, 40 pixels.
    private const string Source = "\u0628\u062A 12 \u0628\u062A";
    /// <summary>
    /// Visual order from left to right: each word becomes final teh, then initial beh, while the
    /// number 12 keeps its digit order.
    /// </summary>
    private const string OneLine = "\uFE96\uFE91 12 \uFE96\uFE91";

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static Text MakeText(float width)
    {
        var owner = new SceneObject("label", typeof(RectTransform));
        var text = owner.AddComponent<Text>();
        text.font = Font.CreateFixedMetrics();
        text.fontSize = 10;
        text.rectTransform.sizeDelta = new Vector2(width, 30);
        return text;
    }

    [Fact]
    public void A_result_is_reused_only_for_the_same_width_and_switches()
    {
        var text = MakeText(100);

        Assert.Equal(OneLine, ArabicFixAdvance.FixUGUI(text, Source, true));
        Assert.Equal(OneLine, text.text);
        // A marker: a cache hit returns the result without writing to the label, so this text
        // survives.
        text.text = "untouched";
        Assert.Equal(OneLine, ArabicFixAdvance.FixUGUI(text, Source, true));
        Assert.Equal("untouched", text.text);

        // 25 pixels hold 5 units, just enough for the first word, a space and 12; the last word
        // goes to the second line.
        text.rectTransform.sizeDelta = new Vector2(25, 30);
        Assert.Equal("12 \uFE96\uFE91\n\uFE96\uFE91", ArabicFixAdvance.FixUGUI(text, Source, true));
        Assert.Equal(OneLine, ArabicFixAdvance.FixUGUI(text, Source, false));
        Assert.Equal("\uFE96\uFE91 \u0662\u0661 \uFE96\uFE91", ArabicFixAdvance.FixUGUI(text, Source, false, false, true));
        // The width is still 25, so getting one line and a rewritten label shows that the overflow
        // mode also separates cached results.
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.text = "untouched";
        Assert.Equal(OneLine, ArabicFixAdvance.FixUGUI(text, Source, true));
        Assert.Equal(OneLine, text.text);
    }

    [Fact]
    public void Long_keys_become_their_digest()
    {
        var text = MakeText(100);
        var shortSource = new string('a', 10);
        var shortKey = ArabicFixAdvance.ComputeKey(text, shortSource, true, false, false);
        // The key grows by one character per source character, so the short key reveals the fixed
        // overhead and this length brings the key to exactly 49, the longest kept as plain text.
        var longSource = new string('a', 10 + 49 - shortKey.Length);
        var key49 = ArabicFixAdvance.ComputeKey(text, longSource, true, false, false);
        var key50 = ArabicFixAdvance.ComputeKey(text, longSource + "a", true, false, false);

        Assert.Equal(49, key49.Length);
        Assert.Contains(longSource, key49);
        Assert.Matches("^[0-9a-f]{32}$", key50);
        Assert.Equal(GameSecurity.ComputeStringMd5(key49.Replace(longSource, longSource + "a")), key50);
    }

    [Fact]
    public void The_cache_is_bounded_and_drops_the_least_recently_used_result_first()
    {
        var text = MakeText(1000);
        // Filling the whole capacity pushes out whatever was cached before, so s0 is the oldest
        // entry here.
        for (var i = 0; i < ArabicFixAdvance.CacheCapacity; i++)
            ArabicFixAdvance.FixUGUI(text, "s" + i, true);
        // Reading s0 makes it the most recent, which leaves s1 as the next to be dropped.
        ArabicFixAdvance.FixUGUI(text, "s0", true);

        ArabicFixAdvance.FixUGUI(text, "one more", true);

        Assert.Equal(ArabicFixAdvance.CacheCapacity, ArabicFixAdvance.CachedCount);
        Assert.Null(ArabicFixAdvance.GetFixed(ArabicFixAdvance.ComputeKey(text, "s1", true, false, false)));
        Assert.NotNull(ArabicFixAdvance.GetFixed(ArabicFixAdvance.ComputeKey(text, "s0", true, false, false)));
    }

    [Fact]
    public void Empty_sources_and_missing_texts_give_nothing()
    {
        using var log = new Framework.Tests.support.LogCapture();

        Assert.Equal("", ArabicFixAdvance.FixUGUI(MakeText(10), "", true));
        // A null label is reported in the log instead of raising an exception.
        Assert.Equal("", ArabicFixAdvance.FixUGUI(null, Source, true, false, false));
        Assert.Contains(log.Messages, m => m.Contains("text is null", StringComparison.Ordinal));
    }
}
