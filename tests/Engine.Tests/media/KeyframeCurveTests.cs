/*
 * Checks how a keyframe curve is evaluated, kept in order and stored in documents. Sample supplies
 * one curve with a smooth segment and a step, and the document test compares what it loads with
 * that same curve. A curve must sort its keys whether they come from the constructor, from AddKey
 * or from a document, since evaluation depends on neighbouring keys.
 */
using GameEngine.Tests.support;

namespace GameEngine.Tests.media;

[Collection(EngineCollection.Name)]
public sealed class KeyframeCurveTests
{
    // Given out of order: the curve sorts them. Segment 0..2 is a Hermite cubic, 2..3 a step.
    private static KeyframeCurve Sample() => new(
        new CurveKey(3, 10, 5, 5),
        new CurveKey(0, 0, 0, 1),
        new CurveKey(2, 4, 3, float.PositiveInfinity));

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.625f)] // h10·2·1 + h01·4 + h11·2·3 at s = 0.25
    [InlineData(1f, 1.5f)]     // 0.125·2·1 + 0.5·4 − 0.125·2·3
    [InlineData(2f, 4f)]
    [InlineData(2.5f, 4f)]     // step: held up to the next key
    [InlineData(2.999f, 4f)]
    [InlineData(3f, 10f)]
    [InlineData(7f, 10f)]
    public void Evaluates_hermite_segments_steps_and_the_ends(float t, float expected)
    {
        Assert.Equal(expected, Sample().Evaluate(t), 5);
    }

    [Fact]
    public void Keys_stay_sorted_and_small_curves_are_constant()
    {
        var curve = Sample();
        Assert.Equal([0f, 2f, 3f], curve.Keys.Select(k => k.time));
        // AddKey returns the index where the key landed: time 1 belongs between 0 and 2, so the
        // index is 1, not the end of the list.
        Assert.Equal(1, curve.AddKey(new CurveKey(1, 7)));
        Assert.Equal([0f, 1f, 2f, 3f], curve.Keys.Select(k => k.time));

        // An empty curve gives 0. A single key gives its own value on both sides, and its tangents
        // of 9 must not extrapolate.
        Assert.Equal(0f, new KeyframeCurve().Evaluate(0.3f));
        Assert.Equal(2.5f, new KeyframeCurve(new CurveKey(1, 2.5f, 9, 9)).Evaluate(-4f));
        Assert.Equal(2.5f, new KeyframeCurve(new CurveKey(1, 2.5f, 9, 9)).Evaluate(4f));
        var linear = new KeyframeCurve(new CurveKey(0, 0, 1, 1), new CurveKey(1, 1, 1, 1));
        Assert.Equal(0.3f, linear.Evaluate(0.3f), 6);
    }

    public sealed class CurveHolder : DataAsset
    {
        public KeyframeCurve curve = new();
    }

    [Fact]
    public void Documents_store_the_keys_and_loading_sorts_them()
    {
        using var host = new HeadlessHost();
        // The document names its type as "CurveHolder", so the type has to be registered before
        // the reader runs.
        TypeRegistry.Register<CurveHolder>();
        // The keys are out of order on purpose. JSON has no number for infinity, so the step's
        // tangent is written as a string.
        const string Json = """
            { "type": "CurveHolder", "curve": { "keys": [
              { "time": 2, "value": 4, "inTangent": 3, "outTangent": "Infinity" },
              { "time": 0, "value": 0, "inTangent": 0, "outTangent": 1 },
              { "time": 3, "value": 10, "inTangent": 5, "outTangent": 5 } ] } }
            """;

        var loaded = (CurveHolder)DocumentReader.ReadDataAsset(Json, "curve.json");
        // Writing and reading back shows that the infinite tangent survives the writer as well as
        // the reader.
        var again = (CurveHolder)DocumentReader.ReadDataAsset(DocumentWriter.WriteDataAsset(loaded), "again.json");

        foreach (var curve in new[] { loaded.curve, again.curve })
        {
            Assert.Equal(Sample().Keys, curve.Keys);
            Assert.Equal(1.5f, curve.Evaluate(1f), 5);
            // 4 is held here only if the tangent was read as infinity; a finite one would bend the
            // curve towards 10.
            Assert.Equal(4f, curve.Evaluate(2.5f));
        }
        Assert.Contains("\"keys\"", DocumentWriter.WriteDataAsset(loaded));
    }
}
