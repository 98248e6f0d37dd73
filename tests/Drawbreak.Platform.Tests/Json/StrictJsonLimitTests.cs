using System.Text;
using Drawbreak.Platform.Json;
using Drawbreak.Platform.Tests.Storage;

namespace Drawbreak.Platform.Tests.Json;

public class StrictJsonLimitTests
{
    /// <summary>
    /// The opening text takes 7 bytes, so the bad byte is number 8, counted from 1. In the second
    /// row the slice cuts off the encoded character and leaves a lone 0xC3, a lead byte with
    /// nothing after it. Zero bytes are valid UTF-8, so the third row can fail only by its size,
    /// 2000 against 1000.
    /// </summary>
    public static TheoryData<byte[], string> BadFiles => new()
    {
        { [.. "{\"a\": \""u8, 0xFF, .. "\"}"u8], "the file is not UTF-8 text (byte 8 is not part of a UTF-8 character)" },
        { [.. "{\"a\": \"\xC3"u8[..7], 0xC3], "the file is not UTF-8 text (byte 8" },
        { new byte[2000], "the file is larger than 1000 bytes" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_is_not_UTF8_or_too_large_is_refused_as_a_whole(byte[] bytes, string reason)
    {
        using var temp = new TempDirectory();
        var path = temp.File("data.json");
        File.WriteAllBytes(path, bytes);

        var error = Assert.Throws<JsonFileException>(() => StrictJson.ReadText(path, "data.json", maxBytes: 1000));

        Assert.Equal("$", error.JsonPath);
        Assert.StartsWith(reason, error.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void A_byte_order_mark_is_dropped()
    {
        using var temp = new TempDirectory();
        var path = temp.File("data.json");
        // The three mark bytes must go, or the text would start with U+FEFF before the brace.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. "{}"u8]);
        Assert.Equal("{}", StrictJson.ReadText(path, "data.json"));
    }

    [Theory]
    [InlineData("{\"a\": [1, 2, 3, 4]}", "$.a", "the array has 4 items, more than the 3 accepted")]
    [InlineData("{\"a\": 1, \"b\": 2, \"c\": 3, \"d\": 4}", "$", "the object has more than 3 members")]
    [InlineData("{\"a\": \"0123456789ABC\"}", "$.a", "a text of 13 characters is longer than 10 characters")]
    [InlineData("{\"0123456789ABC\": 1}", "$", "the member name '0123456789ABC' is longer than 10 characters")]
    [InlineData("[[[[1]]]]", "$", "not valid JSON")]
    public void Counts_lengths_and_depth_beyond_the_limits_are_refused_at_their_path(string json, string path, string reason)
    {
        var options = new JsonReadOptions { MaxItems = 3, MaxTextLength = 10, MaxDepth = 3 };

        // Dispose matters only if Parse wrongly succeeds; the document is then released before the
        // assertion fails.
        var error = Assert.Throws<JsonFileException>(() => StrictJson.Parse(json, "data.json", options).Dispose());

        Assert.Equal(path, error.JsonPath);
        Assert.StartsWith(reason, error.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void Outside_text_is_quoted_as_a_short_excerpt_and_costs_no_spelling_search()
    {
        var name = new string('x', 300_000);
        // The excerpt keeps the first MaxExcerpt characters and adds the full length, so a reader
        // can see that text was cut.
        Assert.Equal(new string('x', StrictJson.MaxExcerpt) + "… (300000 characters)", StrictJson.Excerpt(name));
        // A line break becomes "?", which keeps a message on one line.
        Assert.Equal("a?b", StrictJson.Excerpt("a\nb"));
        // Even with near names on offer, a name this long gets no hint, which spares a costly
        // comparison.
        Assert.Equal("", Spelling.Hint(name, ["x", "xx"]));
        Assert.True(StrictJson.UnknownMember(name, ["speed"], "member").Length < 200);
    }
}
