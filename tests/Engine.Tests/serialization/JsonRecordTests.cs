/*
 * Pins down the JSON text of plain records and how that text is read back. Sample gathers the
 * field kinds that matter: inherited, enum, nested, unset, collection and private ones. Writing is
 * checked against one exact string, reading through small texts each paired with a predicate, and
 * malformed or mistyped text must end in a FormatException.
 */
namespace GameEngine.Tests.serialization;

public sealed class JsonRecordTests
{
    /// <summary>
    /// The values differ from the positions: Dark is second but must be written as 7, so writing an
    /// index would show up.
    /// </summary>
    public enum Shade
    {
        Light = 1,
        Dark = 7,
    }

    public class Base
    {
        public int code;
        public string message = "";
    }

    public sealed class Inner
    {
        /// <summary>
        /// A default other than zero shows whether a nested object was built through its
        /// initialisers.
        /// </summary>
        public int count = 5;
        public bool flag;
    }

    public sealed class Sample : Base
    {
        public string? zeta;
        public string? alpha;
        public Shade shade = Shade.Light;
        public long stamp;
        public Inner inner = new();
        /// <summary>
        /// Left null, yet it is written as a default Inner, and an empty record reads back with
        /// count 5 here.
        /// </summary>
        public Inner? later;
        public string[]? names;
        public List<int> numbers = new();
        /// <summary>
        /// The attribute brings this private field into the text, while _skipped stays out. Reading
        /// "read" therefore makes Hidden "reads", the "s" coming from the untouched initialiser.
        /// </summary>
        [Serialized] private string _hidden = "h";
        private string _skipped = "s";
        public Action? handler;

        public string Hidden => _hidden + _skipped;
    }

    [Fact]
    public void Writing_follows_declaration_order_base_first_with_enums_as_numbers_and_unset_strings_empty()
    {
        var sample = new Sample { code = 3, alpha = "名字", shade = Shade.Dark, stamp = 1_700_000_000_123, names = ["a"], numbers = { 1, 2 } };

        Assert.Equal(
            """{"code":3,"message":"","zeta":"","alpha":"名字","shade":7,"stamp":1700000000123,"inner":{"count":5,"flag":false},"later":{"count":5,"flag":false},"names":["a"],"numbers":[1,2],"_hidden":"h"}""",
            JsonRecord.ToJson(sample));
    }

    [Fact]
    public void A_written_record_reads_back_whole()
    {
        var sample = new Sample { code = -2, alpha = "\"q\"\n", shade = Shade.Dark, stamp = long.MinValue, inner = { count = 9, flag = true } };

        var back = JsonRecord.FromJson<Sample>(JsonRecord.ToJson(sample));

        // Sample has no equality of its own, so the texts are compared. That also allows for zeta,
        // which starts as null but is written as an empty string.
        Assert.Equal(JsonRecord.ToJson(sample), JsonRecord.ToJson(back));
        Assert.Equal(long.MinValue, back.stamp);
        Assert.Equal("\"q\"\n", back.alpha);
    }

    /// <summary>
    /// 9007199254740993 is 2^53 + 1, which a double cannot hold, so a reader passing through double
    /// would return a neighbouring number. Unknown members are skipped with all their nesting, and
    /// an explicit null gives an empty string or a default object.
    /// </summary>
    public static TheoryData<string, Func<Sample, bool>> Reads => new()
    {
        { """{"stamp":9007199254740993}""", s => s.stamp == 9007199254740993 },
        { """{"shade":7}""", s => s.shade == Shade.Dark },
        { """{"code":4}""", s => s.code == 4 && s.message == "" && s.shade == Shade.Light && s.alpha is null },
        { """{}""", s => s.inner.count == 5 && s.later is { count: 5 } },
        { """{"inner":{"flag":true}}""", s => s.inner.flag && s.inner.count == 5 },
        { """{"unknown":{"deep":[1,2,{"x":null}]},"code":1}""", s => s.code == 1 },
        { """{"alpha":null,"inner":null}""", s => s.alpha == "" && s.inner.count == 5 },
        { """{"names":["x","y"],"numbers":[3]}""", s => s.names is ["x", "y"] && s.numbers is [3] },
        { """{"_hidden":"read"}""", s => s.Hidden == "reads" },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void Reading_fills_what_the_text_has_and_keeps_defaults_for_the_rest(string text, Func<Sample, bool> check)
    {
        Assert.True(check(JsonRecord.FromJson<Sample>(text)), text);
    }

    /// <summary>
    /// Besides broken syntax and a wrong root, this covers values of the wrong kind: a quoted
    /// number is not converted, and 3000000000 exceeds the int maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("[1]")]
    [InlineData("\"text\"")]
    [InlineData("""{"code":"3"}""")]
    [InlineData("""{"code":3000000000}""")]
    [InlineData("""{"inner":[]}""")]
    [InlineData("""{"alpha":5}""")]
    public void Text_that_is_not_such_a_record_raises_a_format_error(string text)
    {
        Assert.Throws<FormatException>(() => JsonRecord.FromJson<Sample>(text));
    }
}
