/*
 * Checks the strict JSON reader end to end: parsing, typed reads of members, and the wording and
 * path of each fault. The table of malformed input names a read for each row, and the Read helper
 * maps that name to calls on the root element, so a row covers parsing and reading in one go. The
 * other tests cover hand-edited files, hints, duplicates, combined problems and unreadable files.
 * Elements belong to the parsed document, so reads happen inside its using block.
 */
using Drawbreak.Platform.Json;
using Drawbreak.Platform.Tests.Storage;

namespace Drawbreak.Platform.Tests.Json;

public class StrictJsonTests
{
    /// <summary>
    /// The order counts: the expected message for "spede" lists the allowed names as "speed, size,"
    /// in just this order.
    /// </summary>
    private static readonly string[] Known = ["speed", "size", "count", "on", "mode", "key", "frames", "layers", "v"];

    /// <summary>Malformed input, the read applied to it, and the fault: where and why.</summary>
    public static TheoryData<string, string, string, string> Malformed => new()
    {
        { "{\"speed\": 1} x", "parse", "$", "not valid JSON at line 1, byte 14" },
        { "{\"speed\": 1,}", "parse", "$", "not valid JSON" },
        { "// note\n{}", "parse", "$", "not valid JSON" },
        { "", "parse", "$", "not valid JSON" },
        { new string('[', 65) + new string(']', 65), "parse", "$", "not valid JSON" },
        { "{\"speed\": 1, \"speed\": 2}", "parse", "$.speed", "'speed' is given twice in this object; keep one" },
        { "{\"frames\": [{}, {\"x\": 0, \"x\": 1}]}", "parse", "$.frames[1].x", "'x' is given twice" },
        { "[]", "members", "$", "expected an object, found an array" },
        { "{\"spede\": 1}", "members", "$.spede", "unknown member 'spede'; did you mean 'speed'? (allowed: speed, size," },
        { "{\"odd key\": 1}", "members", "$['odd key']", "unknown member 'odd key' (allowed:" },
        { "{\"speed\": \"fast\"}", "number", "$.speed", "expected a number, found a string" },
        { "{\"speed\": 1e400}", "number", "$.speed", "1e400 is out of range for a number" },
        { "{\"speed\": 5}", "range", "$.speed", "expected a number from 0 to 4, found 5" },
        { "{\"size\": 1e39}", "float", "$.size", "1e39 is out of range for float" },
        { "{\"count\": 2.5}", "int", "$.count", "expected a whole number, found 2.5" },
        { "{\"count\": 3000000000}", "int", "$.count", "3000000000 is out of range for int (-2147483648 to 2147483647)" },
        { "{\"count\": true}", "int", "$.count", "expected a whole number, found true" },
        { "{\"count\": 11}", "digits", "$.count", "expected a whole number from 0 to 10, found 11" },
        { "{\"count\": 1.0}", "digits", "$.count", "expected a whole number from 0 to 10, found 1.0" },
        { "{\"on\": 1}", "bool", "$.on", "expected true or false, found 1" },
        { "{\"key\": \"secret-key\"}", "object", "$.key", "expected an object, found a string" },
        { "{\"mode\": \"Hrad\"}", "choice", "$.mode", "'Hrad' is not one of: Easy, Hard; did you mean 'Hard'?" },
        { "{\"frames\": [{\"x\": 0, \"y\": 1}, {\"x\": 1}]}", "frames", "$.frames[1].y", "missing" },
        { "{\"frames\": {}}", "frames", "$.frames", "expected an array, found an object" },
        { "{\"v\": null}", "required", "$.v", "missing (it is null)" },
        { "{}", "required", "$.v", "missing" },
        { "{\"layers\": {\"8\": 3}}", "layers", "$.layers.8", "expected a string, found 3" },
    };

    /// <summary>
    /// In the first row the stray x is byte 14, counted from 1: the object takes 12 bytes and a
    /// space follows. 1e400 overflows double, while 1e39 fits a double but passes the largest
    /// float, about 3.4e38, so it fails only when read as float.
    /// </summary>
    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_fault_names_the_file_the_path_and_the_reason(string json, string read, string path, string reason)
    {
        // Throws wants this exact exception type, so a misspelt read name in a row fails the test
        // instead of passing as a fault.
        var error = Assert.Throws<JsonFileException>(() => Read(json, read));

        Assert.Equal("data.json", error.File);
        Assert.Equal(path, error.JsonPath);
        // Rows may give only the start of a reason, so long lists of allowed names need not be
        // repeated.
        Assert.StartsWith(reason, error.Reason, StringComparison.Ordinal);
        Assert.Equal($"data.json: {path}: {error.Reason}", error.Message);
        // Checked for all rows, but it bites for the "object" read, where the value of the wrong
        // type is a key. That message names the kind found and leaves out the text.
        Assert.DoesNotContain("secret-key", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// These pass when nothing is thrown. They mark the edges of the faults above: 4 and 10 are the
    /// upper bounds themselves and so are allowed, and 2.0 counts as whole for the plain int read.
    /// </summary>
    [Theory]
    [InlineData("{\"speed\": 2.0}", "int")]
    [InlineData("{\"count\": 10}", "digits")]
    [InlineData("{\"speed\": 4}", "range")]
    [InlineData("{\"frames\": [{\"x\": 1, \"y\": 2}]}", "frames")]
    [InlineData("{\"mode\": \"Easy\"}", "choice")]
    public void Good_values_read_as_asked(string json, string read) => Read(json, read);

    [Fact]
    public void Hand_edited_files_may_hold_comments_and_trailing_commas_but_nothing_after_the_value()
    {
        // The caller owns the document handed out and must keep it open while it reads from root.
        var root = StrictJson.ParseRoot("// note\n{ \"speed\": 2, /* fast */ }", "data.json", JsonReadOptions.HandEdited, out var document);
        using (document)
            Assert.Equal(2, root.Required("speed").AsNumber());

        // Hand-edited mode relaxes comments and commas only; a second value after the first is
        // still refused.
        var error = Assert.Throws<JsonFileException>(() => StrictJson.Parse("{} {}", "data.json", JsonReadOptions.HandEdited).Dispose());
        Assert.Equal("$", error.JsonPath);
    }

    [Fact]
    public void The_hint_ends_the_message_and_travels_with_every_value()
    {
        var root = StrictJson.ParseRoot("{\"on\": 3}", "settings.json", JsonReadOptions.Strict, out var document, "Remove the file to run with defaults.");
        using (document)
        {
            // The hint was given once, at parsing, yet a fault raised later by a member still
            // carries it.
            var error = Assert.Throws<JsonFileException>(() => root.Required("on").AsBool());
            Assert.Equal("settings.json: $.on: expected true or false, found 3. Remove the file to run with defaults.", error.Message);
            Assert.Equal("Remove the file to run with defaults.", error.Hint);
        }
    }

    [Fact]
    public void Every_member_given_twice_can_be_reported_not_only_the_first()
    {
        // ParseSyntax leaves repeated members in place, whereas ParseRoot with the same options
        // would throw at the first one, before they could be collected.
        using var document = StrictJson.ParseSyntax("{\"a\": 1, \"a\": 2, \"b\": [{\"c\": 1, \"c\": 2}]}", "data.json", JsonReadOptions.Strict);
        var found = new List<string>();

        StrictJson.FindDuplicates(document.RootElement, JsonPath.Root, (path, _) => found.Add(path));

        // The search goes on after a find and down into arrays, so the pair inside b[0] is listed
        // after the one at the root.
        Assert.Equal(["$.a", "$.b[0].c"], found);
    }

    [Fact]
    public void Several_problems_travel_as_one_listing_each()
    {
        var problems = new[] { new JsonFileException("a.json", "$.x", "missing"), new JsonFileException("b.json", "$", "not valid JSON") };

        var all = new JsonFileException(problems);

        // The combined exception takes its File from the first problem; the others can be reached
        // through Problems.
        Assert.Equal("a.json", all.File);
        Assert.Equal(problems, all.Problems);
        Assert.Equal("2 problems:\na.json: $.x: missing\nb.json: $: not valid JSON", all.Message);
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_a_fault_of_the_whole_file()
    {
        using var temp = new TempDirectory();

        // The path to read and the name to show are separate arguments. The directory exists and
        // only the file is missing, which is why the inner exception is FileNotFoundException.
        var error = Assert.Throws<JsonFileException>(() => StrictJson.ReadText(temp.File("none.json"), "none.json"));

        Assert.Equal("$", error.JsonPath);
        Assert.StartsWith("cannot read the file", error.Reason, StringComparison.Ordinal);
        Assert.IsType<FileNotFoundException>(error.InnerException);
    }

    private static void Read(string json, string read)
    {
        // Syntax errors and repeated members are thrown here, before a document is handed out, so
        // there is nothing to dispose in that case.
        var root = StrictJson.ParseRoot(json, "data.json", JsonReadOptions.Strict, out var document);
        using (document)
        {
            switch (read)
            {
                // Nothing is left to do: a row with this read must already have failed in
                // ParseRoot.
                case "parse":
                    break;
                case "members":
                    root.ExpectMembers(Known);
                    break;
                case "number":
                    root.Required("speed").AsNumber();
                    break;
                case "range":
                    root.Required("speed").AsNumber(0, 4);
                    break;
                case "float":
                    root.Required("size").AsFloat();
                    break;
                // Falls back to "speed" when "count" is absent, which lets the 2.0 row use this
                // read.
                case "int":
                    (root.TryMember("count", out var count) ? count : root.Required("speed")).AsInt32();
                    break;
                case "digits":
                    // Without the fraction form 1.0 is refused although its value is whole.
                    root.Required("count").AsInteger(0, 10, allowFractionForm: false);
                    break;
                case "bool":
                    root.Required("on").AsBool();
                    break;
                case "object":
                    root.Required("key").ExpectObject();
                    break;
                case "choice":
                    root.Required("mode").AsChoice(("Easy", 1), ("Hard", 2));
                    break;
                case "frames":
                    // Each element knows its own index, so a missing y in the second frame is
                    // reported as $.frames[1].y after the first has passed.
                    foreach (var frame in root.Required("frames").Items())
                    {
                        frame.Required("x").AsNumber();
                        frame.Required("y").AsNumber();
                    }
                    break;
                case "required":
                    // Asking for the member is the whole test: absent and null both count as
                    // missing, with different wording.
                    root.Required("v");
                    break;
                case "layers":
                    // The key is ignored because the value carries its path, here $.layers.8.
                    foreach (var (_, name) in root.Required("layers").Members())
                        name.AsString();
                    break;
                default:
                    // Catches a read name without a case, which would otherwise make a row of good
                    // values pass untested.
                    throw new ArgumentOutOfRangeException(nameof(read), read, "no such read in this test");
            }
        }
    }
}
