/*
 * Checks UIDataHandler as a store of values by key, which go in as numbers or text and can be read
 * as either, or raw through GetUIData. Absent keys give defaults, while text that is present but
 * not a whole number raises an error.
 */
using QuorvaneUI;

namespace Framework.Tests.ui.widgets.data;

[Collection(EngineCollection.Name)]
public sealed class UIDataHandlerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly UIDataHandler _data = new SceneObject("data", typeof(UIDataHandler)).GetComponent<UIDataHandler>()!;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A leading minus and surrounding spaces are accepted.
    /// </summary>
    [Theory]
    [InlineData("42", 42)]
    [InlineData("-7", -7)]
    [InlineData(" 8 ", 8)]
    public void A_texts_whole_number_is_read_as_a_number(string text, int expected)
    {
        _data.AddUIData("n", text);

        Assert.Equal(expected, _data.GetUIIntData("n"));
    }

    [Fact]
    public void Values_are_replaced_by_key_and_read_as_text_or_number()
    {
        _data.AddUIData("n", 5);
        _data.SetUIData("n", -12);
        _data.SetUIData("s", "hello");

        Assert.Equal((-12, "-12", "hello"), (_data.GetUIIntData("n"), _data.GetUIStrData("n"), _data.GetUIStrData("s")));
        // The raw read keeps the stored type: the int comes back as an int, not as the text "-12".
        Assert.Equal(-12, _data.GetUIData("n"));
    }

    /// <summary>
    /// 99999999999 is whole but exceeds the int maximum of 2147483647, and fails with the same
    /// FormatException. Empty text fails too, unlike an absent key, which reads as 0.
    /// </summary>
    [Theory]
    [InlineData("1.5")]
    [InlineData("ten")]
    [InlineData("")]
    [InlineData("99999999999")]
    public void A_value_that_is_not_a_whole_number_fails_naming_its_key(string text)
    {
        _data.SetUIData("count", text);

        var error = Assert.Throws<FormatException>(() => _data.GetUIIntData("count"));
        Assert.Contains("'count'", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void Clearing_with_an_empty_key_clears_every_key_and_absent_keys_read_as_empty_and_zero(string? key)
    {
        _data.SetUIData("a", 1);
        _data.SetUIData("b", "x");

        _data.ClearUIData("a");
        Assert.Equal((0, "x"), (_data.GetUIIntData("a"), _data.GetUIStrData("b")));

        // "b" outlived the clearing of "a" by name; a null key works like the empty one and
        // removes it.
        _data.ClearUIData(key);
        Assert.Equal(("", 0), (_data.GetUIStrData("b"), _data.GetUIIntData("b")));
        Assert.Null(_data.GetUIData("b"));
    }
}
