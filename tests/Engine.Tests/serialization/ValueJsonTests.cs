/*
 * Checks single values turned into JSON text and back under a type given by the caller. Round
 * trips cover records, structs, vectors and simple values, also under a culture with a decimal
 * comma. Failures split in two: an unsuitable type or value raises ArgumentException, while text
 * that does not fit the type raises DocumentException. A headless host lives for the length of
 * each test.
 */
using System.Globalization;
using System.Numerics;

namespace GameEngine.Tests.serialization;

[Collection(EngineCollection.Name)]
public sealed class ValueJsonTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_plain_record_round_trips_and_a_scene_reference_is_written_as_null()
    {
        // A live owner is needed, since a null one would read back as null whatever the writer did
        // with references.
        var owner = new SceneObject("owner").AddComponent<Holder>();
        var slot = new Slot { Label = "héllo \"x\"", Offset = new Vector2(1.5f, -0.1f), Owner = owner };

        var text = ValueJson.ToJson(slot, typeof(Slot));
        var back = ValueJson.FromJson<Slot>(text)!;

        Assert.Equal(slot.Label, back.Label);
        Assert.Equal(slot.Offset, back.Offset);
        Assert.Null(back.Owner);
    }

    [Theory]
    [InlineData(typeof(Mood), Mood.Angry, "\"Angry\"")]
    [InlineData(typeof(float), 0.1f, "0.1")]
    [InlineData(typeof(string), null, "null")]
    public void Simple_values_take_their_document_form(Type type, object? value, string expected)
    {
        var text = ValueJson.ToJson(value, type);

        Assert.Equal(expected, text);
        // The expected value is a boxed enum, float or null, so the result must have the exact
        // type as well as the value.
        Assert.Equal(value, ValueJson.FromJson(text, type));
    }

    public static TheoryData<object, Type> CultureSensitiveValues => new()
    {
        { 0.1f, typeof(float) },
        { -2.5e-8, typeof(double) },
        { long.MaxValue, typeof(long) },
        { 'é', typeof(char) },
        { "a \"quoted\" line\n", typeof(string) },
        { new Vector3(1.5f, -0.25f, 3f), typeof(Vector3) },
        { new Color(0.1f, 0.2f, 0.3f, 0.4f), typeof(Color) },
        { new Rect(1, 2, 3, 4), typeof(Rect) },
        { DayOfWeek.Friday, typeof(DayOfWeek) },
    };

    [Theory]
    [MemberData(nameof(CultureSensitiveValues))]
    public void Values_survive_a_round_trip_whatever_the_culture(object value, Type type)
    {
        var saved = CultureInfo.CurrentCulture;
        // German writes 0.1 as "0,1", so a conversion that used the current culture would break
        // the text or the value read from it.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal(value, ValueJson.FromJson(ValueJson.ToJson(value, type), type));
        }
        finally
        {
            // Restored even when the assertion throws, so later code on this thread does not
            // inherit the German culture.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void A_struct_and_a_vector_round_trip()
    {
        var limits = new Limits { Min = -3, Max = 9 };
        // Limits defines no Equals, so the comparison falls back to ValueType.Equals, which
        // compares the fields.
        Assert.Equal(limits, ValueJson.FromJson<Limits>(ValueJson.ToJson(limits, typeof(Limits))));
        var v = new Vector3(1, 2, 3);
        Assert.Equal(v, ValueJson.FromJson<Vector3>(ValueJson.ToJson(v, typeof(Vector3))));
    }

    [Fact]
    public void Types_without_a_saved_form_and_text_that_is_no_such_value_are_refused()
    {
        // The value is null, so the refusal can only come from the declared type.
        Assert.Throws<ArgumentException>(() => ValueJson.ToJson(null, typeof(IDisposable)));
        Assert.Throws<ArgumentException>(() => ValueJson.FromJson("{}", typeof(Action)));
        Assert.Throws<ArgumentException>(() => ValueJson.ToJson("text", typeof(Slot)));
        Assert.Throws<DocumentException>(() => ValueJson.FromJson("{ \"Label\": 5 }", typeof(Slot)));
        Assert.Throws<DocumentException>(() => ValueJson.FromJson("{ not json", typeof(Slot)));
        // A comma decimal is refused instead of being read as 0.5 or 5.
        Assert.Throws<DocumentException>(() => ValueJson.FromJson("\"0,5\"", typeof(float)));
    }
}
