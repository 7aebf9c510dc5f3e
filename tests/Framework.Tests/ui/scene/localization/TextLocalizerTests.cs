/*
 * Checks how texts follow the language held by the static TextLocalizer: which font size they
 * take, which languages count as Chinese, and when the localizing hook is called. AddText builds
 * an inactive label, configures it and then activates it, which registers and localizes it. Tests
 * initialize the localizer before adding texts, except where its absence is the point. Destroying
 * the localizer's object clears the static state.
 */
using GameEngine.UI;

namespace Framework.Tests.ui.scene.localization;

/// <summary>
/// The localizer is static, so these tests must not run in parallel with others that use the
/// engine; sharing one xUnit collection ensures that.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class TextLocalizerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Key and sizes are set while the object is inactive, because activation applies both.
    /// </summary>
    private static UILocalizeText AddText(string key, int[]? sizes, int fontSize = 10)
    {
        var owner = new SceneObject("label", typeof(RectTransform));
        owner.SetActive(false);
        var text = owner.AddComponent<Text>();
        text.fontSize = fontSize;
        var localized = owner.AddComponent<UILocalizeText>();
        localized.textKey = key;
        localized.fontSizeList = sizes;
        owner.SetActive(true);
        return localized;
    }

    /// <summary>
    /// With two sizes, the first serves Chinese and the second other languages: 2 gives 30, 5 gives
    /// 24. With four, the language picks entry language - 1, so 4 gives 14, while 0 and 5 fall
    /// outside the list and leave the label's own 10. An empty list also leaves it.
    /// </summary>
    [Theory]
    [InlineData(new[] { 30, 24 }, 2, 30)]
    [InlineData(new[] { 30, 24 }, 5, 24)]
    [InlineData(new[] { 11, 12, 13, 14 }, 0, 10)]
    [InlineData(new[] { 11, 12, 13, 14 }, 4, 14)]
    [InlineData(new[] { 11, 12, 13, 14 }, 5, 10)]
    [InlineData(new int[0], 1, 10)]
    public void Font_size_follows_the_language(int[] sizes, int language, int expected)
    {
        TextLocalizer.Initialize(language, typeEnglish: 3);

        var text = AddText("", sizes);

        Assert.Equal(expected, text.uiText!.fontSize);
    }

    [Fact]
    public void Without_a_localizer_nothing_counts_as_chinese_and_two_sizes_pick_the_other_one()
    {
        var text = AddText("", [30, 24]);
        text.languageType = 1;

        // No localizer exists to call language 1 Chinese, so the second of the two sizes is taken.
        text.SetFontSize();

        Assert.False(TextLocalizer.IsChinese(1));
        Assert.Equal(24, text.uiText!.fontSize);
        Assert.Equal(0, TextLocalizer.GetLanguageType());
    }

    /// <summary>
    /// Asking with -1 means the current language. With English at 3, languages 1 and 2 count as
    /// Chinese, and 5 and 7 do not.
    /// </summary>
    [Theory]
    [InlineData(2, -1, true)]
    [InlineData(2, 7, false)]
    [InlineData(5, -1, false)]
    [InlineData(5, 1, true)]
    public void IsChinese_answers_for_the_current_or_the_given_language(int current, int asked, bool expected)
    {
        TextLocalizer.Initialize(current, typeEnglish: 3);

        Assert.Equal(expected, TextLocalizer.IsChinese(asked));
    }

    [Fact]
    public void A_refresh_localises_every_registered_text_once_and_skips_those_already_in_the_language()
    {
        TextLocalizer.Initialize(1, typeEnglish: 3);
        var calls = new List<string>();
        TextLocalizer.OnLocalizeText = key =>
        {
            calls.Add(key);
            // The language in the result shows which language was current when the hook ran.
            return key + "@" + TextLocalizer.GetLanguageType();
        };
        var refreshed = 0;
        TextLocalizer.OnRefreshAllText = () => refreshed++;
        var title = AddText("title", null);
        var hint = AddText("hint", null);
        _host.Step();
        Assert.Equal("title@1", title.uiText!.text);

        hint.textKey = "changed";
        // The text already carries language 1, so this call returns without reaching the hook, and
        // "changed" never appears in calls.
        TextLocalizer.ExecLocalizeText(hint, "changed");
        Assert.Equal("hint@1", hint.uiText!.text);

        TextLocalizer.RefreshAllText(4);
        Assert.Equal(["title@4", "hint@4"], [title.uiText.text, hint.uiText.text]);
        // The refresh passes "hint" although textKey now reads "changed": it uses the key the text
        // was registered with.
        Assert.Equal(["title", "hint", "title", "hint"], calls);
        Assert.Equal(1, refreshed);
    }

    [Fact]
    public void A_refresh_without_the_hook_keeps_the_language_and_a_destroyed_localizer_forgets_everything()
    {
        TextLocalizer.Initialize(2, typeEnglish: 3);
        // Without a hook there is nothing to localize with, so the language stays at 2.
        TextLocalizer.RefreshAllText(6);
        Assert.Equal(2, TextLocalizer.GetLanguageType());

        TextLocalizer.OnLocalizeText = key => key;
        var text = AddText("k", null);
        Assert.Single(TextLocalizer.INSTANCE.allLocalizerText);
        // Deactivating a text unregisters it, so a refresh no longer reaches it.
        text.SceneObject.SetActive(false);
        Assert.Empty(TextLocalizer.INSTANCE.allLocalizerText);

        // Destroying the object drops the hook and returns the language to 0, which keeps state
        // from leaking into the next test.
        Objects.DestroyImmediate(TextLocalizer.INSTANCE.SceneObject);
        Assert.Null(TextLocalizer.OnLocalizeText);
        Assert.Equal(0, TextLocalizer.GetLanguageType());
    }
}
