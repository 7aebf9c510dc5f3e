/*
 * Pins how ForbidFilter finds and replaces listed words in a text. Each test fills its own filter
 * through Init, with a word table and characters that may be skipped inside a word, then compares
 * the check, get and replace calls. No engine host is needed.
 */
namespace Framework.Tests.core.text;

public sealed class ForbidFilterTests
{
    private static ForbidFilter Filter(string[] words, params string[] ignorable)
    {
        // Each test builds its own filter; INSTANCE is the game's.
        var filter = new ForbidFilter();
        var table = new Dictionary<int, string>();
        for (var i = 0; i < words.Length; i++)
            table[100 + i] = words[i];
        filter.Init(table, ignorable);
        return filter;
    }

    /// <summary>
    /// The reported word includes the skipped character, so "a*bc" has four characters and becomes
    /// "####". Matching is case-sensitive: "ABC" stays as it is.
    /// </summary>
    [Theory]
    [InlineData("xa*bcx", true, "a*bc", "x####x")]
    [InlineData("xab", false, "", "xab")]
    [InlineData("ABC abc", true, "abc", "ABC ###")]
    [InlineData("", false, "", "")]
    public void Ignorable_characters_may_stand_inside_a_word(string text, bool found, string word, string replaced)
    {
        var filter = Filter(["abc"], "*");
        Assert.Equal(found, filter.CheckForbidWord(text));
        Assert.Equal(word, filter.GetForbidWord(text));
        Assert.Equal(replaced, filter.ReplaceForbidWord(text, "#", replaceEveryChar: true));
    }

    /// <summary>
    /// In "abcx" the search goes past "ab" towards "abcd", fails at x and falls back to the
    /// recorded "ab". Without replaceEveryChar the whole word becomes one replacement.
    /// </summary>
    [Fact]
    public void Shorter_recorded_word_is_kept_when_the_longer_one_fails()
    {
        var filter = Filter(["ab", "abcd"]);
        Assert.Equal("ab", filter.GetForbidWord("abcx"));
        Assert.Equal("abcd", filter.GetForbidWord("xabcd"));
        Assert.Equal("*x", filter.ReplaceForbidWord("abcdx", "*"));
    }

    /// <summary>
    /// Starting at index 1 misses the b of "bad", so nothing matches and the caller's default is
    /// returned.
    /// </summary>
    [Fact]
    public void Words_are_trimmed_and_starting_index_is_honoured()
    {
        var filter = Filter(["  bad  "]);
        Assert.True(filter.CheckForbidWord("so bad"));
        Assert.False(filter.CheckForbidWord("bad one", 1));
        Assert.Equal("none", filter.GetForbidWord("bad one", 1, "none"));
    }

    /// <summary>
    /// The search must go on behind the inserted text; rescanning "bad!" would find "bad" again
    /// without end.
    /// </summary>
    [Fact]
    public void Replacement_containing_a_forbidden_word_still_ends()
    {
        var filter = Filter(["bad"]);
        Assert.Equal("a bad! word bad!", filter.ReplaceForbidWord("a bad word bad", "bad!"));
    }

    /// <summary>
    /// "--" and the empty entry are skipped, and '-' counts only through its own entry. Reset drops
    /// the words but keeps the ignorable characters.
    /// </summary>
    [Fact]
    public void Duplicate_ignorable_characters_are_ignored_and_longer_entries_skipped()
    {
        var filter = Filter(["ab"], "*", "*", "--", "", "-");
        Assert.True(filter.IsEmptyWord('*'));
        Assert.True(filter.IsEmptyWord('-'));
        Assert.True(filter.CheckForbidWord("a-*b"));

        filter.Reset();
        Assert.False(filter.CheckForbidWord("ab"));
        Assert.True(filter.IsEmptyWord('*'));
    }

    [Fact]
    public void Single_character_words_match_alone()
    {
        var filter = Filter(["x", "xy"]);
        Assert.Equal("xy", filter.GetForbidWord("axy"));
        Assert.Equal("x", filter.GetForbidWord("ax"));
        Assert.Equal("a##", filter.ReplaceForbidWord("axy", "#", true));
    }
}
