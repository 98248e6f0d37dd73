/*
 * Checks Trace, which writes one JSON object per line, down to the exact text. Most tests write
 * into a StringWriter with a ManualClock, so frame and time are known; the file tests use
 * Trace.ToFile and look at the disk between writes to see when buffered lines arrive. The rest
 * cover the ways a trace can be off or go off: the shared disabled instance, disposal and a writer
 * that fails.
 */
using System.Text.Json;
using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Tests.Storage;

namespace Drawbreak.Platform.Tests.Diagnostics;

public class TraceTests
{
    /// <summary>
    /// Stands for an enum used as a field value, which is written as its member name and not its
    /// number.
    /// </summary>
    private enum Play
    {
        OneShot,
    }

    [Fact]
    public void Line_starts_with_frame_time_kind_then_fields_in_given_order()
    {
        var output = new StringWriter();
        var clock = new ManualClock { Frame = 1, Time = 0 };
        using var trace = new Trace(output, clock);

        // Frame and time are read from the clock at each Write, so changing the clock between
        // calls is enough to move the next line on.
        trace.Write("scene", ("name", "Game"));
        clock.Frame = 2;
        clock.Time = 0.02;
        trace.Write("level", ("index", 0), ("label", "关卡 1"));

        Assert.Equal(
            "{\"frame\":1,\"time\":0.0,\"kind\":\"scene\",\"name\":\"Game\"}\n" +
            "{\"frame\":2,\"time\":0.02,\"kind\":\"level\",\"index\":0,\"label\":\"关卡 1\"}\n",
            output.ToString());
    }

    /// <summary>
    /// Rounding happens before formatting: 1.0000004 becomes 1 and is written "1.0", while
    /// 0.0000012 becomes 0.000001 and is written "1E-06".
    /// </summary>
    [Theory]
    [InlineData(1.0 / 3.0, "0.333333")]
    [InlineData(0.1 + 0.2, "0.3")]
    [InlineData(5.0, "5.0")]
    [InlineData(1.0000004, "1.0")]
    [InlineData(0.0000012, "1E-06")]
    public void Time_is_rounded_to_six_decimals(double time, string expected)
    {
        var output = new StringWriter();
        using var trace = new Trace(output, new ManualClock { Time = time });

        trace.Write("tick");

        Assert.Equal($"{{\"frame\":1,\"time\":{expected},\"kind\":\"tick\"}}\n", output.ToString());
    }

    /// <summary>
    /// Pairs of a field value and its exact JSON text. Unlike the time, field values are not
    /// rounded, so 0.1 + 0.2 keeps all its digits. A float keeps its own short form, 0.1 and not
    /// the longer digits of the widened double. NaN and the infinities become null because JSON has
    /// no numbers for them.
    /// </summary>
    public static TheoryData<object?, string> Values => new()
    {
        { null, "null" },
        { "a\"b\\c", "\"a\\\"b\\\\c\"" },
        { "关卡", "\"关卡\"" },
        { true, "true" },
        { 150, "150" },
        { -9_000_000_000L, "-9000000000" },
        { 0.1f, "0.1" },
        { 2f, "2.0" },
        { 0.1 + 0.2, "0.30000000000000004" },
        { 1e21, "1E+21" },
        { double.NaN, "null" },
        { double.PositiveInfinity, "null" },
        { float.NegativeInfinity, "null" },
        { Play.OneShot, "\"OneShot\"" },
        { new[] { 1, 2 }, "[1,2]" },
        { new List<object?> { "x", null, 1.5 }, "[\"x\",null,1.5]" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Field_values_are_written_as_json(object? value, string expected)
    {
        var output = new StringWriter();
        using var trace = new Trace(output, new ManualClock());

        trace.Write("k", ("v", value));

        Assert.Equal($"{{\"frame\":1,\"time\":0.0,\"kind\":\"k\",\"v\":{expected}}}\n", output.ToString());
        // Parse throws on malformed text, so this also proves that each expected string is valid
        // JSON.
        using var parsed = JsonDocument.Parse(output.ToString());
    }

    [Fact]
    public void Nested_objects_keep_insertion_order()
    {
        var output = new StringWriter();
        using var trace = new Trace(output, new ManualClock());
        // "zeta" comes before "alpha" so that sorting by key would show up as a failure; the inner
        // dictionary checks nesting.
        var values = new OrderedDictionary<string, object?> { ["zeta"] = 1, ["alpha"] = new OrderedDictionary<string, object?> { ["关卡"] = "2" } };

        trace.Write("analytics", ("service", "EventLogAnalytics"), ("values", values));

        Assert.EndsWith(",\"values\":{\"zeta\":1,\"alpha\":{\"关卡\":\"2\"}}}\n", output.ToString());
    }

    [Fact]
    public void Unsupported_value_throws_and_writes_nothing()
    {
        var output = new StringWriter();
        using var trace = new Trace(output, new ManualClock());

        // The valid field "a" comes before the unsupported one, so a line may be half built when
        // the exception is thrown. Nothing of it may reach the output, and the next line must
        // start clean.
        Assert.Throws<ArgumentException>(() => trace.Write("k", ("a", 1), ("b", new object())));
        trace.Write("next");

        Assert.Equal("{\"frame\":1,\"time\":0.0,\"kind\":\"next\"}\n", output.ToString());
    }

    [Fact]
    public void Disabled_trace_needs_no_clock_and_writes_nothing()
    {
        Assert.False(Trace.Disabled.Enabled);
        // A plain object makes an enabled trace throw, so getting through here shows that a
        // disabled one returns without looking at its fields.
        Trace.Disabled.Write("k", ("v", new object()));
    }

    [Fact]
    public void File_trace_creates_its_folder_and_buffers_lines_until_a_flush_a_due_flush_or_dispose()
    {
        using var temp = new TempDirectory();
        var path = Path.Combine(temp.Path, "deep", "run.jsonl");
        var trace = Trace.ToFile(path, new ManualClock());
        const string First = "{\"frame\":1,\"time\":0.0,\"kind\":\"pref\",\"key\":\"关卡\",\"value\":1}\n";

        trace.Write("pref", ("key", "关卡"), ("value", 1));
        // ReadShared throws if the file is missing, so the empty result shows that the folder and
        // file exist already while the line is still buffered.
        Assert.Equal("", ReadShared(path));
        trace.Flush();
        Assert.Equal(First, ReadShared(path));

        trace.Write("a");
        // Sleeps 20 ms past the interval so that FlushIfDue finds a flush due.
        Thread.Sleep(Trace.FlushInterval + TimeSpan.FromMilliseconds(20));
        trace.FlushIfDue();
        Assert.Equal(First + "{\"frame\":1,\"time\":0.0,\"kind\":\"a\"}\n", ReadShared(path));

        trace.Write("b");
        Assert.True(trace.Enabled);
        // Dispose writes out the buffered "b". From then on Enabled is false and Write throws,
        // unlike the disabled trace, which ignores calls.
        trace.Dispose();
        Assert.EndsWith("\"kind\":\"b\"}\n", ReadShared(path), StringComparison.Ordinal);
        Assert.False(trace.Enabled);
        Assert.Throws<ObjectDisposedException>(() => trace.Write("late"));
    }

    [Fact]
    public void An_error_line_reaches_the_file_at_once_with_everything_before_it()
    {
        using var temp = new TempDirectory();
        var path = Path.Combine(temp.Path, "run.jsonl");
        using var trace = Trace.ToFile(path, new ManualClock());
        var log = GameLog.Silent(trace);

        log.Info("before");
        log.Diagnostic("also before");
        log.Error("it broke");

        // The trace is still open and nothing has flushed it explicitly, so the Error call itself
        // must have pushed out the two earlier lines as well as its own.
        var lines = ReadShared(path).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(["before", "also before", "it broke"], lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("text").GetString()));
    }

    private static string ReadShared(string path)
    {
        // Allows shared writes because the trace may still have the file open.
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        return reader.ReadToEnd();
    }

    [Fact]
    public void A_failing_writer_turns_the_trace_off_without_throwing()
    {
        using var trace = new Trace(new FailingWriter(), new ManualClock());

        trace.Write("a");
        // The second call checks that writing after the failure stays harmless as well.
        trace.Write("b");

        Assert.False(trace.Enabled);
    }

    private sealed class FailingWriter : StringWriter
    {
        /// <summary>
        /// Fails just this overload, so the test relies on Trace handing its lines to the writer as
        /// strings.
        /// </summary>
        public override void Write(string? value) => throw new IOException("No space left on device");
    }
}
