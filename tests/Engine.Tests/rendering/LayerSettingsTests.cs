/*
 * Checks how a JSON document sets the sorting layers and the named render layers, which are static
 * state read back through SortingLayer and LayerSettings. xUnit builds a new instance, and so a
 * new HeadlessHost, for each case and disposes it afterwards. The collection attribute keeps these
 * tests from running in parallel with others of that collection, which would see the same statics.
 */
using GameEngine.Tests.support;

namespace GameEngine.Tests.rendering;

[Collection(EngineCollection.Name)]
public sealed class LayerSettingsTests : IDisposable
{
    /// <summary>
    /// "UI" is sorting layer 1 but render layer 5, so mixing up the two lists would show.
    /// </summary>
    private const string Document = """
        { "sortingLayers": ["Default", "UI", "Effect", "Top_Default", "Top_UI", "Top_Effect"],
          "layers": ["Default", "TransparentFX", "", "", "", "UI"] }
        """;

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_document_gives_sorting_layer_values_in_its_order_and_names_render_layers()
    {
        LayerSettings.Apply(Document);

        string[] names = ["Default", "UI", "Effect", "Top_Default", "Top_UI", "Top_Effect"];
        for (var i = 0; i < names.Length; i++)
            Assert.Equal(i, SortingLayer.GetLayerValueFromName(names[i]));
        // An unknown sorting layer reads as 0, the same value as "Default"; an unknown render
        // layer gives -1 instead.
        Assert.Equal(0, SortingLayer.GetLayerValueFromName("Nowhere"));
        Assert.Equal(5, LayerSettings.NameToLayer("UI"));
        Assert.Equal("", LayerSettings.LayerToName(31));
        Assert.Equal(-1, LayerSettings.NameToLayer("Water"));
    }

    [Theory]
    [InlineData("{ \"sortingLayers\": [\"UI\"")]
    [InlineData("{ \"sortingLayers\": [\"UI\"] }")]
    [InlineData("{ \"sortingLayers\": [1], \"layers\": [] }")]
    [InlineData("[]")]
    [InlineData("{ \"sortingLayers\": \"UI\", \"layers\": [] }")]
    [InlineData("{ \"sortingLayers\": [], \"layers\": [\"0\",\"1\",\"2\",\"3\",\"4\",\"5\",\"6\",\"7\",\"8\",\"9\",\"10\",\"11\",\"12\",\"13\",\"14\",\"15\",\"16\",\"17\",\"18\",\"19\",\"20\",\"21\",\"22\",\"23\",\"24\",\"25\",\"26\",\"27\",\"28\",\"29\",\"30\",\"31\",\"32\"] }")]
    // Empty sorting-layer names: the list used to be cleared and part-filled before the refusal.
    [InlineData("{\"sortingLayers\":[\"\",\"A\",\"\"],\"layers\":[]}")]
    public void A_malformed_document_is_refused_and_changes_nothing(string json)
    {
        // A good document goes in first, so that a refused one has something to spoil.
        LayerSettings.Apply(Document);

        Assert.Throws<InvalidDataException>(() => LayerSettings.Apply(json));

        Assert.Equal(2, SortingLayer.GetLayerValueFromName("Effect"));
        Assert.Equal(6, SortingLayer.layers.Length);
        Assert.Equal(5, LayerSettings.NameToLayer("UI"));
    }

    [Fact]
    public void Resources_without_the_document_leave_the_defaults()
    {
        // Passes only if no layers applied by an earlier test are left.
        Assert.False(LayerSettings.LoadFromResources());
        Assert.Single(SortingLayer.layers);
    }
}
