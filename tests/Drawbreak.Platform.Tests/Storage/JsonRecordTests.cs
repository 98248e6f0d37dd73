/*
 * Tests how JsonRecord turns JSON text into an object with public fields. TryRead answers true or
 * false with a record or null, while Read throws a JsonFileException that names the file, the path
 * and the reason. Both are run against the nested Sample type, whose field types and null
 * annotations decide which values are accepted. A record type that cannot be supported is a
 * separate case and throws whatever the text says.
 */
using System.Text;
using Drawbreak.Platform.Json;
using Drawbreak.Platform.Storage;

namespace Drawbreak.Platform.Tests.Storage;

public class JsonRecordTests
{
    /// <summary>
    /// The rows follow the declared type strictly. 1.0 is refused for an int although it is whole,
    /// 2147483648 is one past int.MaxValue, and 1e39 does not fit a float. Null passes where the
    /// field or element is declared nullable. Field names are case-sensitive, so "count" is unknown
    /// and its wrongly typed value is skipped, while a repeated known name is refused.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("  \n\t", false)]
    [InlineData("{", false)]
    [InlineData("{\"Level\":[0,1,]}", false)]
    [InlineData("// note\n{}", false)]
    [InlineData("[0,1,2]", false)]
    [InlineData("\"Level\"", false)]
    [InlineData("null", false)]
    [InlineData("{}", true)]
    [InlineData("{\"Level\":[0,1,2]}", true)]
    [InlineData("{\"Level\":null}", true)]
    [InlineData("{\"Level\":[0,1.5]}", false)]
    [InlineData("{\"Level\":[0,1.0]}", false)]
    [InlineData("{\"Level\":[\"1\"]}", false)]
    [InlineData("{\"Level\":[2147483648]}", false)]
    [InlineData("{\"Level\":[null]}", false)]
    [InlineData("{\"Level\":3}", false)]
    [InlineData("{\"Count\":-2147483648}", true)]
    [InlineData("{\"Count\":null}", false)]
    [InlineData("{\"Count\":true}", false)]
    [InlineData("{\"Big\":9223372036854775807}", true)]
    [InlineData("{\"Big\":9223372036854775808}", false)]
    [InlineData("{\"Scale\":1e39}", false)]
    [InlineData("{\"Scale\":-2.5}", true)]
    [InlineData("{\"Ratio\":1e308}", true)]
    [InlineData("{\"Ratio\":1e309}", false)]
    [InlineData("{\"On\":1}", false)]
    [InlineData("{\"Name\":null}", false)]
    [InlineData("{\"Name\":1}", false)]
    [InlineData("{\"Note\":null}", true)]
    [InlineData("{\"Tags\":[\"a\",null]}", true)]
    [InlineData("{\"Names\":[\"a\",null]}", false)]
    [InlineData("{\"Inner\":{\"Count\":1}}", true)]
    [InlineData("{\"Inner\":{\"Count\":\"1\"}}", false)]
    [InlineData("{\"Inner\":[]}", false)]
    [InlineData("{\"Count\":1,\"Count\":2}", false)]
    [InlineData("{\"count\":\"ignored\",\"Unknown\":{\"deep\":[1,{}]}}", true)]
    public void Reads_or_refuses_text(string? text, bool expected)
    {
        Assert.Equal(expected, JsonRecord.TryRead<Sample>(text, out var record));
        // A refusal must leave no half-filled record behind.
        Assert.Equal(expected, record is not null);
    }

    [Fact]
    public void Fills_fields_by_exact_name_and_keeps_defaults_for_the_rest()
    {
        // The final "count" differs from Count in case, so it must not overwrite the 7. Note is
        // left out to show that a default survives.
        const string text = """
            {"Level":[0,1,2],"Count":7,"Big":-9000000000,"Scale":0.1,"Ratio":0.25,"On":true,
             "Name":"关卡","Tags":["x"],"Names":["y"],"Grid":[[1,2],[3]],"Inner":{"Count":3,"Inner":{"Name":"deep"}},
             "count":99}
            """;

        Assert.True(JsonRecord.TryRead<Sample>(text, out var record));

        Assert.Equal([0, 1, 2], record.Level);
        Assert.Equal(7, record.Count);
        // This value lies below int.MinValue, so it would be lost if the number passed through an
        // int.
        Assert.Equal(-9_000_000_000L, record.Big);
        Assert.Equal(0.1f, record.Scale);
        Assert.Equal(0.25, record.Ratio);
        Assert.True(record.On);
        Assert.Equal("关卡", record.Name);
        Assert.Equal(["x"], record.Tags!);
        Assert.Equal(["y"], record.Names);
        Assert.Equal([[1, 2], [3]], record.Grid!);
        Assert.Equal(3, record.Inner!.Count);
        Assert.Equal("deep", record.Inner.Inner!.Name);
        // The middle record has no Name in the text; it gets its own default, not a value from the
        // record inside it.
        Assert.Equal("default", record.Inner.Name);
        Assert.Equal("keep", record.Note);
    }

    [Theory]
    [InlineData(32, true)]
    [InlineData(33, false)]
    [InlineData(200, false)]
    public void Nesting_is_limited(int depth, bool expected)
    {
        // depth counts the objects: {"Inner":{"Inner":{}}} is 3 deep.
        var text = new StringBuilder();
        // Writes depth − 1 openings; the innermost {} is the last level. Depth 32 gives 31
        // openings, {} and 31 closing braces.
        for (var i = 1; i < depth; i++)
        {
            text.Append("{\"Inner\":");
        }

        text.Append("{}").Append('}', depth - 1);

        Assert.Equal(expected, JsonRecord.TryRead<Sample>(text.ToString(), out _));
    }

    [Fact]
    public void A_large_array_under_the_size_limit_is_read_and_text_over_it_is_refused()
    {
        // These numbers and commas come to 588,889 bytes, so the size limit must stay above that
        // for this test to pass.
        var items = string.Join(",", Enumerable.Range(0, 100_000));
        Assert.True(JsonRecord.TryRead<Sample>($"{{\"Level\":[{items}]}}", out var record));
        Assert.Equal(100_000, record.Level!.Count);
        Assert.Equal(99_999, record.Level[^1]);

        // The string value alone is as long as the limit, so the braces, name and quotes around it
        // push the text over.
        var padded = "{\"Name\":\"" + new string('a', JsonRecord.MaxTextBytes) + "\"}";
        Assert.False(JsonRecord.TryRead<Sample>(padded, out _));
        // 关 is three bytes of UTF-8: under the limit in characters, over it in bytes.
        var wide = "{\"Name\":\"" + new string('关', (JsonRecord.MaxTextBytes / 3) + 1) + "\"}";
        Assert.False(JsonRecord.TryRead<Sample>(wide, out _));
    }

    /// <summary>
    /// The path starts at $ for the root, adds .Name for a field and [index], counted from zero,
    /// for an element. It points at the refused value itself, not at the object or array that holds
    /// it.
    /// </summary>
    [Theory]
    [InlineData("{\"Level\":[0,\"1\"]}", "$.Level[1]", "expected a whole number")]
    [InlineData("{\"Inner\":{\"Count\":1.5}}", "$.Inner.Count", "expected a whole number")]
    [InlineData("{\"Names\":[\"a\",null]}", "$.Names[1]", "null is not allowed here")]
    [InlineData("{\"Count\":1,\"Count\":2}", "$.Count", "'Count' is given twice")]
    [InlineData("[]", "$", "expected an object")]
    public void Read_names_the_path_of_the_value_refused(string text, string path, string reason)
    {
        var error = Assert.Throws<JsonFileException>(() => JsonRecord.Read<Sample>(text, "level.json"));

        Assert.Equal("level.json", error.File);
        Assert.Equal(path, error.JsonPath);
        // Just the start of the reason is compared, so more detail may follow it.
        Assert.StartsWith(reason, error.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void A_record_type_with_an_unsupported_field_is_a_programming_error()
    {
        // The text is valid and does not mention Map: the type alone causes the exception, so such
        // a mistake cannot pass for bad input.
        Assert.Throws<InvalidOperationException>(() => JsonRecord.TryRead<Unsupported>("{}", out _));
        Assert.Throws<ArgumentException>(() => JsonRecord.TryRead("{}", typeof(List<int>), out _));
    }

    /// <summary>
    /// Filled by field name. Changing a type, a default or a null annotation here changes what the
    /// rows above expect.
    /// </summary>
    public sealed class Sample
    {
        public List<int>? Level;
        public int Count;
        public long Big;
        public float Scale;
        public double Ratio;
        public bool On;
        public string Name = "default";
        public string? Note = "keep";
        /// <summary>
        /// Elements may be null here but not in Names, so ["a",null] is accepted for one and
        /// refused for the other.
        /// </summary>
        public List<string?>? Tags;
        public string[] Names = [];
        public int[][]? Grid;
        /// <summary>
        /// The type contains itself, which lets the nesting tests build text of whatever depth they
        /// need.
        /// </summary>
        public Sample? Inner;
    }

    public sealed class Unsupported
    {
        public Dictionary<string, int>? Map;
    }
}
