/*
 * Checks the conversion of single values to JSON text and back, apart from whole documents. One
 * test sends a table of values through ToJson and FromJson under a foreign culture, and the others
 * check the written form and the refusals.
 */
using System.Globalization;
using System.Numerics;

namespace GameEngine.Tests.serialization;

public sealed class DocumentValueTests
{
    public static TheoryData<object, Type> Values => new()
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
    [MemberData(nameof(Values))]
    public void Values_survive_a_round_trip_whatever_the_culture(object value, Type type)
    {
        var saved = CultureInfo.CurrentCulture;
        // German writes 0.1 as "0,1", so a conversion that followed the current culture would
        // produce or expect commas and fail here.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var json = DocumentValue.ToJson(value, type);

            Assert.Equal(value, DocumentValue.FromJson(json, type));
        }
        finally
        {
            // Restored even when an assertion throws, so that code running later doesn't inherit
            // the German culture.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Plain_saved_records_use_the_member_form_of_documents()
    {
        var json = DocumentValue.ToJson(new Limits { Min = -1, Max = 3 }, typeof(Limits));
        var back = (Limits)DocumentValue.FromJson(json, typeof(Limits))!;

        Assert.Equal((-1, 3), (back.Min, back.Max));
        Assert.Equal("[1,2]", DocumentValue.ToJson(new Vector2(1, 2), typeof(Vector2)));
    }

    [Fact]
    public void Malformed_text_wrong_values_and_types_without_a_form_are_refused()
    {
        // An unclosed array and a quoted number with a comma are faults in the text, hence
        // DocumentException.
        Assert.Throws<DocumentException>(() => DocumentValue.FromJson("[1, 2", typeof(Vector2)));
        Assert.Throws<DocumentException>(() => DocumentValue.FromJson("\"0,5\"", typeof(float)));
        // These are faults of the caller, hence ArgumentException: an int passed as a string, and
        // types that have no JSON form, refused even when the value is null.
        Assert.Throws<ArgumentException>(() => DocumentValue.ToJson(1, typeof(string)));
        Assert.Throws<ArgumentException>(() => DocumentValue.ToJson(null, typeof(Transform)));
        Assert.Throws<ArgumentException>(() => DocumentValue.FromJson("{}", typeof(Action)));
    }
}
