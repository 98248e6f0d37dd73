/*
 * Checks reading, playing back and recording of pointer input. Version 1 is a single JSON document
 * with sparse key frames; version 2 is a recording with a header line and then one line per frame.
 * ReplayFile.Load and Parse take both, and ToPointerSource or ToInput then scales the positions to
 * a target screen and answers questions by frame number. ReplayRecorder writes version 2, and
 * several tests feed its output back through ReplayFile. Bad input must end in a JsonFileException
 * that says where the problem is, except for a last line cut short, which is dropped and noted in
 * TruncatedLine.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Input;
using Drawbreak.Platform.Json;
using Drawbreak.Platform.Tests.Storage;

namespace Drawbreak.Platform.Tests.Hosting;

public class ReplayFileTests
{
    /// <summary>
    /// The gap between frames 121 and 140 is deliberate: it lets a test ask for a frame that has no
    /// entry of its own.
    /// </summary>
    private const string Example = """
        { "format": "drawbreak-replay", "version": 1, "screen": [1080, 1920], "dt": 0.0166667,
          "frames": [ { "f": 120, "x": 540, "y": 800, "down": true },
                      { "f": 121, "x": 560, "y": 800, "down": true },
                      { "f": 140, "x": 600, "y": 800, "down": false } ] }
        """;

    [Fact]
    public void Loads_the_documented_example()
    {
        using var temp = new TempDirectory();
        var path = temp.File("level1.replay.json");
        File.WriteAllText(path, Example);

        var replay = ReplayFile.Load(path);

        Assert.Equal(new Vector2(1080, 1920), replay.Screen);
        Assert.Equal(0.0166667, replay.Dt);
        Assert.Equal(
            [new PointerKeyframe(120, 540, 800, true), new PointerKeyframe(121, 560, 800, true), new PointerKeyframe(140, 600, 800, false)],
            replay.Frames);
    }

    [Fact]
    public void Positions_are_scaled_to_the_target_screen_and_state_holds_between_entries()
    {
        // The target is half the recorded screen on both axes, so (540, 800) becomes (270, 400)
        // and x 560 becomes 280.
        var source = ReplayFile.Parse(Example, "example.json").ToPointerSource(new Vector2(540, 960));

        // Before the first entry, at frame 120, the pointer is idle.
        Assert.Equal(PointerSample.Idle, source.Sample(1));
        Assert.Equal(PointerSample.Idle, source.Sample(119));
        Assert.Equal(new PointerSample(new Vector2(270, 400), true), source.Sample(120));
        // Frame 139 has no entry, so it still gives the scaled state of frame 121; the release
        // takes effect at 140 exactly.
        Assert.Equal(new PointerSample(new Vector2(280, 400), true), source.Sample(139));
        Assert.Equal(new PointerSample(new Vector2(300, 400), false), source.Sample(140));
    }

    /// <summary>
    /// Each row breaks one rule and gives the JSON path and part of the reason expected for it.
    /// Positions may lie up to 16 screen sides from zero: on a side of 1 the range is -16 to 16,
    /// and on a height of 100 it is -1600 to 1600, so -1601 is just outside. Unknown and repeated
    /// members are refused as well, so a misspelt name cannot pass unnoticed.
    /// </summary>
    [Theory]
    [InlineData("[]", "$", "expected an object")]
    [InlineData("{\"format\":\"drawbreak-replay\"", "$", "not valid JSON")]
    [InlineData("{\"format\":\"other\",\"version\":1,\"screen\":[1,1],\"dt\":0.1,\"frames\":[]}", "$.format", "not a replay file")]
    [InlineData("{\"format\":\"drawbreak-replay\",\"version\":3,\"screen\":[1,1],\"dt\":0.1,\"frames\":[]}", "$.version", "not supported")]
    [InlineData("{\"format\":\"drawbreak-replay\",\"screen\":[1,1],\"dt\":0.1,\"frames\":[]}", "$.version", "missing")]
    [InlineData("{\"format\":\"drawbreak-replay\",\"version\":1,\"screen\":[1080],\"dt\":0.1,\"frames\":[]}", "$.screen", "[width, height]")]
    [InlineData("{\"format\":\"drawbreak-replay\",\"version\":1,\"screen\":[1080,0],\"dt\":0.1,\"frames\":[]}", "$.screen[1]", "whole number of pixels from 1")]
    [InlineData("{\"format\":\"drawbreak-replay\",\"version\":1,\"screen\":[1,1],\"dt\":0,\"frames\":[]}", "$.dt", "frame length in seconds from 0.001 to 1")]
    [InlineData("{\"format\":\"drawbreak-replay\",\"version\":1,\"screen\":[1,1],\"dt\":1e-8,\"frames\":[]}", "$.dt", "from 0.001 to 1")]
    [InlineData("{\"format\":\"drawbreak-replay\",\"version\":1,\"screen\":[1,1],\"dt\":0.1}", "$.frames", "missing")]
    [InlineData("{\"format\":\"drawbreak-replay\",\"version\":1,\"screen\":[1,1],\"dt\":0.1,\"frames\":[],\"speed\":2}", "$.speed", "unknown member")]
    [InlineData("{\"format\":\"drawbreak-replay\",\"version\":1,\"screen\":[1,1],\"dt\":0.1,\"frames\":[{\"f\":1,\"x\":0,\"y\":0}]}", "$.frames[0].down", "missing")]
    [InlineData("{\"format\":\"drawbreak-replay\",\"version\":1,\"screen\":[1,1],\"dt\":0.1,\"frames\":[{\"f\":0,\"x\":0,\"y\":0,\"down\":true}]}", "$.frames[0].f", "from 1 up")]
    [InlineData("{\"format\":\"drawbreak-replay\",\"version\":1,\"screen\":[1,1],\"dt\":0.1,\"frames\":[{\"f\":1,\"x\":\"0\",\"y\":0,\"down\":true}]}", "$.frames[0].x", "position in pixels")]
    [InlineData("{\"format\":\"drawbreak-replay\",\"version\":1,\"screen\":[1,1],\"dt\":0.1,\"frames\":[{\"f\":1,\"x\":0,\"y\":0,\"down\":1}]}", "$.frames[0].down", "true or false")]
    [InlineData("{\"format\":\"drawbreak-replay\",\"version\":1,\"screen\":[1,1],\"dt\":0.1,\"frames\":[{\"f\":5,\"x\":0,\"y\":0,\"down\":true},{\"f\":5,\"x\":0,\"y\":0,\"down\":false}]}", "$.frames[1].f", "increasing frame order")]
    [InlineData("{\"format\":\"drawbreak-replay\",\"version\":1,\"screen\":[1,1],\"dt\":0.1,\"frames\":[{\"f\":1,\"x\":0,\"y\":0,\"down\":true,\"t\":0}]}", "$.frames[0].t", "unknown member")]
    [InlineData("{\"format\":\"drawbreak-replay\",\"version\":1,\"screen\":[1,1],\"dt\":0.1,\"frames\":[{\"f\":1,\"x\":1e36,\"y\":0,\"down\":true}]}", "$.frames[0].x", "from -16 to 16")]
    [InlineData("{\"format\":\"drawbreak-replay\",\"version\":1,\"screen\":[1,100],\"dt\":0.1,\"frames\":[{\"f\":1,\"x\":0,\"y\":-1601,\"down\":true}]}", "$.frames[0].y", "from -1600 to 1600")]
    [InlineData("{\"format\":\"drawbreak-replay\",\"version\":1,\"screen\":[70000,1],\"dt\":0.1,\"frames\":[]}", "$.screen[0]", "from 1 to 65536")]
    [InlineData("{\"format\":\"drawbreak-replay\",\"format\":\"drawbreak-replay\",\"version\":1,\"screen\":[1,1],\"dt\":0.1,\"frames\":[]}", "$.format", "given twice")]
    public void A_bad_replay_is_refused_naming_file_path_and_reason(string text, string jsonPath, string reason)
    {
        // The name given to Parse is only a label for messages; no file called bad.json exists.
        var error = Assert.Throws<JsonFileException>(() => ReplayFile.Parse(text, "bad.json"));

        Assert.Equal("bad.json", error.File);
        Assert.Equal(jsonPath, error.JsonPath);
        Assert.Contains(reason, error.Reason);
        Assert.StartsWith($"bad.json: {jsonPath}: ", error.Message);
    }

    /// <summary>
    /// The header's dt is the step for frames after the recording ends, so it is checked even
    /// though the frame line carries a good dt of its own. The last row, 0.0009, is just under the
    /// limit of 0.001.
    /// </summary>
    [Theory]
    [InlineData("1e-9")]
    [InlineData("1e-30")]
    [InlineData("0.0009")]
    public void A_recording_whose_frames_after_its_end_are_shorter_than_a_millisecond_is_refused(string dt)
    {
        var text = $"{{\"format\":\"drawbreak-replay\",\"version\":2,\"screen\":[1080,1920],\"dt\":{dt}}}\n{{\"f\":1,\"dt\":0.01,\"x\":0,\"y\":0,\"down\":false}}\n";

        var error = Assert.Throws<JsonFileException>(() => ReplayFile.Parse(text, "r.replay"));

        Assert.StartsWith("r.replay:1: $.dt: ", error.Message);
        Assert.Contains("from 0.001 to 1", error.Reason);
    }

    [Fact]
    public void A_recording_is_read_line_by_line_with_a_cut_last_line_dropped_and_an_endless_line_refused()
    {
        using var temp = new Storage.TempDirectory();
        var path = temp.File("r.replay");
        var header = "{\"format\":\"drawbreak-replay\",\"version\":2,\"screen\":[1080,1920],\"dt\":0.02}\n";
        var body = new StringBuilder(header);
        for (var f = 1; f <= 3000; f++)
            body.Append(CultureInfo.InvariantCulture, $"{{\"f\":{f},\"dt\":0.01,\"x\":{f % 500},\"y\":5,\"down\":{(f % 7 == 0 ? "true" : "false")}}}\n");
        File.WriteAllText(path, body + "{\"f\":3001,\"dt\":0.0");

        var replay = ReplayFile.Load(path);

        Assert.Equal(3000, replay.LastFrame);
        Assert.Contains("line 3002 is cut short", replay.TruncatedLine);
        // Dt comes from the header (0.02), not from the frame lines, which say 0.01.
        Assert.Equal(0.02, replay.Dt);

        // A version 1 document on one long line is no recording: it is read whole.
        var entries = string.Join(",", Enumerable.Range(1, 400).Select(f => $"{{\"f\":{f},\"x\":{f},\"y\":5,\"down\":{(f % 2 == 0 ? "true" : "false")}}}"));
        // 400 entries of more than 30 characters each make a line of over 12,000, well past the
        // 4096 allowed for a line of a recording.
        File.WriteAllText(path, $"{{\"format\":\"drawbreak-replay\",\"version\":1,\"screen\":[1080,1920],\"dt\":0.02,\"frames\":[{entries}]}}");
        Assert.Equal(400, ReplayFile.Load(path).LastFrame);

        File.WriteAllText(path, header + new string(' ', 100_000) + "\n");
        var error = Assert.Throws<JsonFileException>(() => ReplayFile.Load(path));
        Assert.Equal(path + ":2", error.File);
        Assert.Contains("longer than 4096 characters", error.Reason);
    }

    [Fact]
    public void Every_accepted_position_stays_finite_on_any_screen_and_recording_keeps_to_the_range()
    {
        // Both positions sit exactly on the limit of 16 sides, one at each end.
        var replay = ReplayFile.Parse("{\"format\":\"drawbreak-replay\",\"version\":1,\"screen\":[1,1],\"dt\":0.1,\"frames\":[{\"f\":1,\"x\":16,\"y\":-16,\"down\":true}]}", "r.json");
        var sample = replay.ToPointerSource(new Vector2(16384, 16384)).Sample(1);
        // 16 sides of a 16384 pixel screen are 262144, still an exact float.
        Assert.Equal(new Vector2(262144, -262144), sample.Position);

        var memory = new MemoryStream();
        // The recorder pulls a position into the range the reader accepts: x 1e30 on a side of 10
        // becomes 16 * 10 = 160, while y -5 is within range and stays. Otherwise it could write a
        // recording that its own reader refuses.
        using (var recorder = new ReplayRecorder(memory, new Vector2(10, 10), 0.1, seed: null))
            recorder.Record(1, 0.1f, new PointerSample(new Vector2(1e30f, -5f), true), []);
        Assert.Equal(new Vector2(160, -5), ReplayFile.Parse(Encoding.UTF8.GetString(memory.ToArray()), "r.jsonl").Frames[0].Position);
    }

    [Fact]
    public void The_windows_view_is_recorded_where_it_changes_and_played_back_from_there_on()
    {
        var memory = new MemoryStream();
        using (var recorder = new ReplayRecorder(memory, new Vector2(1080, 1920), 0.1, seed: null))
        {
            recorder.Record(1, 0.1f, PointerSample.Idle, [], view: new Vector2(3413.3f, 1920));
            // No view is passed here, so frame 2 must add no entry; the view of frame 1 goes on
            // until frame 3.
            recorder.Record(2, 0.1f, PointerSample.Idle, []);
            recorder.Record(3, 0.1f, PointerSample.Idle, [], view: new Vector2(1080, 1920));
        }
        var replay = ReplayFile.Parse(Encoding.UTF8.GetString(memory.ToArray()), "r.jsonl");
        Assert.Equal([1, 3], replay.View.Keys.Order());
        var input = replay.ToInput(new Vector2(540, 960));   // played on a screen of half the size
        // The view scales with the screen like a position does: 3413.3 x 1920 recorded on 1080 x
        // 1920 becomes 1706.65 x 960 on 540 x 960.
        Assert.Equal(new Vector2(3413.3f, 1920) / 2f, input.ViewChangeOf(1));
        Assert.Null(input.ViewChangeOf(2));
        Assert.Equal(new Vector2(540, 960), input.ViewChangeOf(3));
    }

    /// <summary>
    /// One side missing, a side of zero, and a value that is no array.
    /// </summary>
    [Theory]
    [InlineData("[1080]")]
    [InlineData("[1080, 0]")]
    [InlineData("\"wide\"")]
    public void A_view_that_is_not_two_positive_sides_is_refused_with_its_line(string view)
    {
        var text = "{\"format\":\"drawbreak-replay\",\"version\":2,\"screen\":[1080,1920],\"dt\":0.1}\n"
            + "{\"f\":1,\"dt\":0.1,\"x\":0,\"y\":0,\"down\":false,\"view\":" + view + "}\n";
        var error = Assert.Throws<JsonFileException>(() => ReplayFile.Parse(text, "r.jsonl"));
        Assert.StartsWith("r.jsonl:2: $.view", error.Message);
    }

    [Fact]
    public void A_missing_file_is_a_replay_error()
    {
        using var temp = new TempDirectory();
        // The read failure arrives as a JsonFileException, so a caller can handle a missing file
        // and a malformed one in the same way.
        var error = Assert.Throws<JsonFileException>(() => ReplayFile.Load(temp.File("none.json")));
        Assert.Contains("cannot read", error.Message);
    }

    [Fact]
    public void A_recording_is_on_disk_frame_by_frame_and_gives_back_every_frame_time_step_key_wheel_and_focus_change()
    {
        using var temp = new TempDirectory();
        // The "runs" folder does not exist yet; Create has to make it.
        var path = Path.Combine(temp.Path, "runs", "run.replay.jsonl");
        // Indexed by frame number. Frames start at 1, so element 0 is never recorded and the 400
        // slots give 399 frames.
        var samples = new PointerSample[400];
        var seconds = new float[400];
        using (var recorder = ReplayRecorder.Create(path, new Vector2(1080, 1920), 1.0 / 60, seed: 1234, selfClosingAds: false))
        {
            for (var frame = 1; frame < samples.Length; frame++)
            {
                // Awkward fractions, negative and off-screen positions, holds, hover moves while up,
                // uneven frame lengths as a window measures them.
                var down = frame is >= 50 and < 120 or >= 200 and < 201 or >= 300;
                // Every seventh frame, and each one from 350 on, repeats the previous position,
                // which gives the reader runs of equal states to fold together.
                var moving = frame % 7 != 0 && frame < 350;
                // x is negative for about the first 32 frames, and y is below the 1920 pixel
                // screen for the first two.
                var position = moving ? new Vector2((frame * 0.1f) - 3.3f, 1920.7f - (frame / 3f)) : samples[frame - 1].Position;
                samples[frame] = new PointerSample(position, down);
                // Steps run from 0.003 to 0.020 seconds in a cycle of 11 frames, so a reader that
                // used the header's 1/60 would be caught.
                seconds[frame] = 0.003f + (frame % 11 * 0.0017f);
                // Escape is given on two frames running, so the keys read back must list it twice.
                // The wheel moves only at frame 30; focus is lost at 40 and comes back at 90, and
                // null means no change.
                Key[] keys = frame switch { 10 => [Key.Escape], 11 => [Key.Escape, Key.R], _ => [] };
                recorder.Record(frame, seconds[frame], samples[frame], keys, frame == 30 ? -2f : 0f, frame switch { 40 => false, 90 => true, _ => null });
            }

            // Before the recorder closes, everything up to the last frame is already in the file.
            Assert.Equal(samples.Length - 1, ReplayFile.Load(path).LastFrame);
        }

        var loaded = ReplayFile.Load(path);
        // Same size as the recorded screen, so scaling changes nothing and the samples can be
        // compared for exact equality.
        var input = loaded.ToInput(new Vector2(1080, 1920));
        Assert.Equal(2, loaded.Version);
        Assert.Equal(1234, loaded.Seed);
        Assert.False(loaded.SelfClosingAds);
        Assert.Null(loaded.TruncatedLine);
        // Frames holds fewer entries than the 399 recorded frames, because a frame that repeats
        // the pointer state needs no key frame; the time steps are still known for each frame.
        Assert.True(loaded.Frames.Count < samples.Length - 1);
        var pressed = new List<Key>();
        for (var frame = 1; frame < samples.Length; frame++)
        {
            Assert.Equal(samples[frame], input.Sample(frame));
            Assert.Equal(seconds[frame], input.SecondsOf(frame));
            Assert.Equal(frame == 30 ? -2f : 0f, input.WheelOf(frame));
            Assert.Equal(frame switch { 40 => false, 90 => true, _ => (bool?)null }, input.FocusChangeOf(frame));
            // This overload adds the frame's keys to the list, which is never cleared here, so it
            // ends up with the keys of the whole run in order.
            input.Sample(frame, pressed);
        }
        Assert.Equal([Key.Escape, Key.Escape, Key.R], pressed);
        // The frame just past the end has no recorded step, and null tells the caller so.
        Assert.Null(input.SecondsOf(samples.Length));
    }

    /// <summary>
    /// The third row also lacks a line break at its end but is complete JSON, so it is kept: what
    /// counts is whether the line parses, not how it ends.
    /// </summary>
    [Theory]
    [InlineData("{\"f\":3,\"dt\":0.01,\"x\":5", true)]
    [InlineData("{\"f\":3,\"dt\":0.01,\"x\":5,\"y\":5,\"down\":tr", true)]
    [InlineData("{\"f\":3,\"dt\":0.01,\"x\":5,\"y\":5,\"down\":true}", false)]
    public void A_last_line_cut_short_is_dropped_and_said(string lastLine, bool cut)
    {
        var text = "{\"format\":\"drawbreak-replay\",\"version\":2,\"screen\":[1080,1920],\"dt\":0.0166667}\n"
            + "{\"f\":1,\"dt\":0.01,\"x\":0,\"y\":0,\"down\":false}\n"
            + "{\"f\":2,\"dt\":0.02,\"x\":5,\"y\":5,\"down\":true}\n"
            + lastLine;

        var replay = ReplayFile.Parse(text, "cut.jsonl");

        // The cut line would have been frame 3, so the replay ends at frame 2 without it.
        Assert.Equal(cut ? 2 : 3, replay.LastFrame);
        if (cut)
            Assert.Contains("line 4 is cut short", replay.TruncatedLine);
        else
            Assert.Null(replay.TruncatedLine);
    }

    /// <summary>
    /// In the first row the broken line has another after it, so it cannot be the end of an
    /// interrupted recording. The other rows hold whole JSON with a wrong value: frame 2 is
    /// skipped, a step lasts 2 seconds, a key is unknown. Those are refused even on the last line,
    /// since only a line that breaks off is dropped.
    /// </summary>
    [Theory]
    [InlineData("{\"f\":1,\"dt\":0.01,\"x\":0,\"y\":0,\"down\":false}\n{\"f\":2,\"dt\":0.01,\"x\":0,\"y\":0,\"do\n{\"f\":3,\"dt\":0.01,\"x\":0,\"y\":0,\"down\":false}\n", "cut.jsonl:3", "not valid JSON")]
    [InlineData("{\"f\":1,\"dt\":0.01,\"x\":0,\"y\":0,\"down\":false}\n{\"f\":3,\"dt\":0.01,\"x\":0,\"y\":0,\"down\":false}\n", "cut.jsonl:3", "every frame in order")]
    [InlineData("{\"f\":1,\"dt\":2,\"x\":0,\"y\":0,\"down\":false}\n", "cut.jsonl:2", "time step")]
    [InlineData("{\"f\":1,\"dt\":0.01,\"x\":0,\"y\":0,\"down\":false,\"keys\":[\"Q\"]}\n", "cut.jsonl:2", "not a key the game knows")]
    public void A_damaged_line_before_the_last_is_refused_with_its_line(string body, string file, string reason)
    {
        var text = "{\"format\":\"drawbreak-replay\",\"version\":2,\"screen\":[1080,1920],\"dt\":0.0166667}\n" + body;

        var error = Assert.Throws<JsonFileException>(() => ReplayFile.Parse(text, "cut.jsonl"));

        Assert.Equal(file, error.File);
        Assert.Contains(reason, error.Reason);
    }

    /// <summary>
    /// After frame 1 only frame 2 may follow: 1 repeats and 3 leaves a gap. The last call has the
    /// right number, so its refusal is down to the NaN time step. This keeps a recorder from
    /// writing what the reader would turn away.
    /// </summary>
    [Fact]
    public void The_recorder_refuses_a_frame_that_does_not_follow_the_last()
    {
        using var recorder = new ReplayRecorder(new MemoryStream(), new Vector2(1080, 1920), 1.0 / 60, seed: null);
        recorder.Record(1, 0.01f, PointerSample.Idle, []);
        Assert.Throws<ArgumentException>(() => recorder.Record(1, 0.01f, PointerSample.Idle, []));
        Assert.Throws<ArgumentException>(() => recorder.Record(3, 0.01f, PointerSample.Idle, []));
        Assert.Throws<ArgumentException>(() => recorder.Record(2, float.NaN, PointerSample.Idle, []));
    }

    [Fact]
    public void A_full_disk_stops_the_recording_once_and_keeps_the_frames_written()
    {
        // The recorder flushes after the header and after each frame, so three good flushes cover
        // the header and frames 1 and 2, and the fourth, for frame 3, fails.
        var disk = new Storage.FullDiskStream { GoodFlushes = 3 };
        var reports = new List<string>();
        var recorder = new ReplayRecorder(disk, new Vector2(1080, 1920), 1.0 / 60, seed: null) { Failed = reports.Add };
        for (var frame = 1; frame <= 5; frame++)
            recorder.Record(frame, 0.01f, PointerSample.Idle, []);
        // Disposed before the checks, so a second report made while closing would be caught by
        // Assert.Single.
        recorder.Dispose();

        Assert.True(recorder.Stopped);
        Assert.Contains("frame 3", Assert.Single(reports));
        // The header and frames 1 and 2 reached the disk; frame 3 failed on its way; 4 and 5 were never tried.
        var lines = Encoding.UTF8.GetString(disk.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Frame 3's text is in the stream even though its flush failed, which makes four lines
        // with the header.
        Assert.StartsWith("{\"f\":3,", lines[^1]);
        Assert.Equal(4, lines.Length);
    }

    [Fact]
    public void Saved_text_is_the_documented_shape()
    {
        var replay = new ReplayFile(new Vector2(1080, 1920), 0.0166667, [new PointerKeyframe(120, 540, 800.5f, true)]);

        // Compares the exact text: one entry per line, a point as decimal separator, and a line
        // break at the end.
        Assert.Equal(
            "{ \"format\": \"drawbreak-replay\", \"version\": 1, \"screen\": [1080, 1920], \"dt\": 0.0166667,\n" +
            "  \"frames\": [\n    { \"f\": 120, \"x\": 540, \"y\": 800.5, \"down\": true }\n  ] }\n",
            replay.ToJson());
    }
}
