/*
 * Checks that each font rebuild raises the static event once, right after the font's own event.
 * The own handlers count rebuilds per font, and the static handler stores the count it sees at
 * that moment, so the stored pairs reveal both number and order.
 */
namespace GameEngine.Tests.text;

public sealed class FontRebuildNoticeTests
{
    /// <summary>
    /// Builds a run of consecutive characters; 'A' with a count of 3 gives "ABC".
    /// </summary>
    private static string Characters(int first, int count) => new(Enumerable.Range(first, count).Select(i => (char)i).ToArray());

    [Fact]
    public void Every_font_rebuild_is_announced_once_process_wide_beside_the_fonts_own_event()
    {
        var first = Font.CreateFixedMetrics(name: "First");
        var second = Font.CreateFixedMetrics(name: "Second");
        var own = new Dictionary<Font, int> { [first] = 0, [second] = 0 };
        first.TextureRebuilt += f => own[f]++;
        second.TextureRebuilt += f => own[f]++;
        var notices = new List<(Font Font, int OwnCount)>();
        // Other tests rebuild their own fonts at the same time: only ours are counted.
        Action<Font> notice = f =>
        {
            if (own.TryGetValue(f, out var count))
                notices.Add((f, count));
        };
        Font.AnyTextureRebuilt += notice;
        try
        {
            first.RequestCharactersInTexture(Characters('A', 60), 60);
            second.RequestCharactersInTexture(Characters(0x100, 200), 40);
            second.RequestCharactersInTexture(Characters(0x400, 200), 60);
        }
        finally
        {
            // The event is static, so a handler left behind would keep running for fonts of later
            // tests.
            Font.AnyTextureRebuilt -= notice;
        }

        // Without real rebuilds, the comparisons below would pass on empty lists.
        Assert.True(own[first] > 0 && own[second] > 1);
        Assert.Equal(own[first] + own[second], notices.Count);
        // Each notice follows its font's own event of the same rebuild, in rebuild order.
        var expected = Enumerable.Range(1, own[first]).Select(n => (first, n))
            .Concat(Enumerable.Range(1, own[second]).Select(n => (second, n)));
        // With one rebuild of first and two of second, this expects (first, 1), (second, 1),
        // (second, 2). A notice sent before the own event would carry 0.
        Assert.Equal(expected, notices);
    }
}
