/*
 * Checks number properties that hold a value, raise onValueChanged and show themselves in a Text.
 * AddValue respects the enabled bounds, whereas the value setter does not, so the two paths are
 * tested apart.
 */
using GameEngine.UI;
using UDesign;

namespace Framework.Tests.ui.widgets.design;

[Collection(EngineCollection.Name)]
public sealed class PropertyValueTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private static Text NewText() => new SceneObject("label", typeof(RectTransform)).AddComponent<Text>();

    /// <summary>
    /// The sum is clamped first and then compared with the old value. 8 + 5 = 13 becomes 10 and
    /// fires once; 10 + 3 also becomes 10, which is no change, so nothing fires.
    /// </summary>
    [Theory]
    [InlineData(8, 5, 10, 1)]
    [InlineData(10, 0, 10, 0)]
    [InlineData(10, 3, 10, 0)]
    [InlineData(2, -5, 0, 1)]
    [InlineData(4, 3, 7, 1)]
    public void Adding_stops_at_the_enabled_bounds_and_fires_only_on_a_change(int start, int delta, int expected, int fired)
    {
        var property = new SceneObject("p").AddComponent<PropertyInt>();
        property._value = start;
        property.enableMax = true;
        property.max = 10;
        property.enableMin = true;
        property.min = 0;
        var changes = new List<int>();
        property.onValueChanged.AddListener(changes.Add);

        property.AddValue(delta);

        Assert.Equal(expected, property.value);
        Assert.Equal(fired, changes.Count);
    }

    [Fact]
    public void Setting_the_value_ignores_the_bounds_and_shows_it_in_the_text()
    {
        var text = NewText();
        var property = new SceneObject("p").AddComponent<PropertyInt>();
        property.targetText = text;
        property.enableMax = true;
        property.max = 10;

        // 42 passes the enabled maximum of 10, since only AddValue clamps.
        property.value = 42;

        Assert.Equal("42", text.text);
    }

    [Fact]
    public void A_float_shows_with_its_format_before_the_first_frame_and_after_each_change()
    {
        var text = NewText();
        var property = new SceneObject("p").AddComponent<PropertyFloat>();
        property.targetText = text;
        property._value = 3.5f;
        var changes = new List<float>();
        property.onValueChanged.AddListener(changes.Add);

        // One frame is enough to show the stored value, without any change to it.
        _host.Step();
        Assert.Equal("03.50", text.text);

        // 3.5 + 10.125 = 13.625: the text is rounded to two decimals, but the event carries the
        // exact value.
        property.AddValue(10.125f);
        Assert.Equal("13.63", text.text);
        Assert.Equal([13.625f], changes);
    }
}
