/*
 * Checks AudioClipLibrary from both sides: the game's own clips, taken from the shared
 * GameAudioContent library, and small JSON texts passed to FromTexts. The game clips are measured
 * sample by sample for level, length and loop smoothness, and rendered a second time to show that
 * rendering repeats exactly. The JSON texts show how seeds affect noise and how faults are
 * reported, with file, JSON path and reason collected in a single JsonFileException.
 */
using Drawbreak.Platform.Audio.Synthesis;
using Drawbreak.Platform.Audio;
using Drawbreak.Platform.Json;

namespace Drawbreak.Platform.Tests.Audio;

public sealed class AudioClipLibraryTests
{
    /// <summary>
    /// xUnit reads this through MemberData, which needs a public static member. A new clip gets the
    /// level checks only once its name is added here.
    /// </summary>
    public static readonly TheoryData<string> GameClips =
    [
        "bgm_1", "bgm_2", "bgm_3", "win_1", "win_2", "lose_1", "lose_2", "smash_1", "smash_2", "smash_3",
        "sfx_click", "sfx_pop", "sfx_hit", "sfx_metal", "sfx_death", "sfx_reward", "sfx_blast",
        "sfx_enemy_laugh", "sfx_friend_laugh",
    ];

    /// <summary>
    /// Leaves two braces open, the root object and clips, so whatever is appended must end with two
    /// closing braces.
    /// </summary>
    private const string Header = "{ \"format\": \"drawbreak-audio\", \"version\": 1, \"clips\": { ";

    [Theory]
    [MemberData(nameof(GameClips))]
    public void Every_game_clip_loads_at_a_clean_level(string name)
    {
        var clip = GameAudioContent.Library.Get(name);
        var samples = clip.Samples;
        double peak = 0, sum = 0, squares = 0;
        foreach (var s in samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
            sum += s;
            // The cast makes the product a double, so small squares are not rounded to float
            // before they are summed.
            squares += s * (double)s;
        }
        // The root mean square measures average loudness, whereas peak catches a single loud
        // sample; a clip can pass one check and fail the other.
        var rms = Math.Sqrt(squares / samples.Length);
        Assert.Equal(SynthesisSettings.SampleRate, clip.SampleRate);
        Assert.InRange(peak, 0.3, 0.95);          // audible, never clipping
        Assert.InRange(rms, 0.03, 0.35);          // neither a whisper nor a wall
        Assert.InRange(sum / samples.Length, -0.005, 0.005); // no DC offset
        Assert.InRange(clip.Length, 0.01, 30);
    }

    /// <summary>
    /// Length is bars * beats * 60 / tempo: 8 * 4 * 60 / 126 is about 15.24 s. The frame count must
    /// match the rounded product exactly, since a frame more or less would shift the beat at each
    /// repeat.
    /// </summary>
    [Theory]
    [InlineData("bgm_1", 16.0)]           // 8 bars of 4/4 at 120 bpm
    [InlineData("bgm_2", 8 * 4 * 60 / 126.0)]
    [InlineData("bgm_3", 8 * 4 * 60 / 104.0)]
    public void Music_is_a_whole_number_of_bars_and_loops_without_a_click(string name, double seconds)
    {
        var clip = GameAudioContent.Library.Get(name);
        Assert.Equal(2, clip.Channels);
        Assert.Equal((int)Math.Round(seconds * clip.SampleRate), clip.FrameCount);
        var s = clip.Samples;
        var largestStep = 0.0;
        var steps = new List<double>();
        // Stereo samples are interleaved, so the previous sample of the same channel is two places
        // back; i - 1 would compare left with right.
        for (var i = 2; i < s.Length; i++)
            steps.Add(Math.Abs(s[i] - s[i - 2]));
        steps.Sort();
        var typicalStep = steps[(int)(steps.Count * 0.99)];
        for (var c = 0; c < 2; c++)
        {
            // Compares the last frame with the first for channel c, which is the step heard when
            // the loop wraps. The larger of the two channels' steps is the one tested.
            var wrap = Math.Abs(s[s.Length - 2 + c] - s[c]);
            largestStep = Math.Max(largestStep, wrap);
        }
        // The jump from the last frame back to the first is no larger than the 99th percentile of
        // ordinary sample-to-sample steps inside the loop: the loop point is as smooth as the music.
        Assert.True(largestStep <= typicalStep, $"loop jump {largestStep:0.0000} > typical step {typicalStep:0.0000}");
    }

    /// <summary>
    /// Files a and b differ in name but share seed 7, so equal samples show that the name does not
    /// feed the noise. Seed 8 must give other samples.
    /// </summary>
    [Fact]
    public void Rendering_is_deterministic_and_seeded()
    {
        const string noise = "\"n\": { \"type\": \"sound\", \"seed\": SEED, \"layers\": [ { \"wave\": \"noise\", \"length\": 0.05 } ] }";
        var a = AudioClipLibrary.FromTexts([("a.json", Header + noise.Replace("SEED", "7", StringComparison.Ordinal) + " } }")]).Get("n");
        var b = AudioClipLibrary.FromTexts([("b.json", Header + noise.Replace("SEED", "7", StringComparison.Ordinal) + " } }")]).Get("n");
        var c = AudioClipLibrary.FromTexts([("c.json", Header + noise.Replace("SEED", "8", StringComparison.Ordinal) + " } }")]).Get("n");
        Assert.True(a.Samples.SequenceEqual(b.Samples));
        Assert.False(a.Samples.SequenceEqual(c.Samples));
        // This load is given no cache, so the folder is rendered afresh and compared with the
        // shared library.
        var again = AudioClipLibrary.LoadDirectory(GameAudioContent.Directory);
        foreach (var clip in GameAudioContent.Library.Clips)
            Assert.True(clip.Samples.SequenceEqual(again.Get(clip.Name).Samples), clip.Name);
    }

    /// <summary>
    /// A wrong or unknown key is reported at the key itself, a missing one at the object that lacks
    /// it. In the sequence case the bar holds 16 steps, so p*2 lasts 32 and does not fit. The
    /// four-step pattern is reported as the fault even though its track also names an instrument
    /// that is not defined.
    /// </summary>
    [Theory]
    [InlineData("{ \"format\": \"drawbreak-audio\", \"version\": 1, \"clips\": { \"x\": { \"type\": \"sound\", \"layers\": [ { \"wave\": \"sine\", \"freq\": 440, \"length\": 0.1, \"envelope\": { \"attack\": \"fast\" } } ] } } }",
        "$.clips.x.layers[0].envelope.attack", "expected a number")]
    [InlineData("{ \"format\": \"drawbreak-audio\", \"version\": 1, \"clips\": { \"x\": { \"type\": \"sound\", \"layers\": [ { \"wave\": \"sine\", \"length\": 0.1 } ] } } }",
        "$.clips.x.layers[0]", "needs 'freq'")]
    [InlineData("{ \"format\": \"drawbreak-audio\", \"version\": 1, \"clips\": { \"x\": { \"type\": \"sound\", \"layers\": [ { \"wave\": \"sine\", \"freq\": 440, \"length\": 0.1, \"volume\": 1 } ] } } }",
        "$.clips.x.layers[0].volume", "unknown key 'volume'")]
    [InlineData("{ \"format\": \"drawbreak-audio\", \"version\": 1, \"clips\": { \"x\": { \"type\": \"sound\", \"layers\": [ { \"wave\": \"sine\", \"freq\": 440, \"length\": 0.1, \"filter\": { \"type\": \"notch\", \"cutoff\": 100 } } ] } } }",
        "$.clips.x.layers[0].filter.type", "'notch' is not one of")]
    [InlineData("{ \"format\": \"drawbreak-audio\", \"version\": 1, \"clips\": { \"m\": { \"type\": \"music\", \"tempo\": 120, \"bars\": 1, \"instruments\": { \"i\": { \"layers\": [ { } ] } }, \"patterns\": { \"p\": \"C4 . . . . . . . . . . . . . . .\" }, \"tracks\": [ { \"instrument\": \"i\", \"sequence\": [\"p*2\"] } ] } } }",
        "$.clips.m.tracks[0].sequence", "lasts 32 steps")]
    [InlineData("{ \"format\": \"drawbreak-audio\", \"version\": 1, \"clips\": { \"m\": { \"type\": \"music\", \"tempo\": 120, \"bars\": 1, \"instruments\": { \"i\": { \"layers\": [ { } ] } }, \"patterns\": { \"p\": \"C4 . . . H4 . . . . . . . . . . .\" }, \"tracks\": [ { \"instrument\": \"i\", \"sequence\": [\"p\"] } ] } } }",
        "$.clips.m.patterns.p", "'H4' is not a step")]
    [InlineData("{ \"format\": \"drawbreak-audio\", \"version\": 1, \"clips\": { \"m\": { \"type\": \"music\", \"tempo\": 120, \"bars\": 1, \"instruments\": { \"i\": { \"layers\": [ { } ] } }, \"patterns\": { \"p\": \"C4 . . .\" }, \"tracks\": [ { \"instrument\": \"drum\", \"sequence\": [\"p\"] } ] } } }",
        "$.clips.m.patterns.p", "whole number of bars")]
    [InlineData("{ \"format\": \"drawbreak-audio\", \"version\": 1, \"clips\": { \"x\": { \"type\": \"sound\" ", "$", "not valid JSON")]
    [InlineData("{ \"format\": \"drawbreak-audio\", \"version\": 2, \"clips\": { } }", "$.version", "version 1 only")]
    public void A_broken_file_names_the_file_the_json_path_and_the_fault(string json, string path, string reason)
    {
        // A valid file comes first, so the reported name cannot be right merely because it is the
        // first in the list.
        var ex = Assert.Throws<JsonFileException>(() => AudioClipLibrary.FromTexts([("good.json", Header + "} }"), ("audio/broken.json", json)]));
        Assert.Equal("audio/broken.json", ex.File);
        Assert.Equal(path, ex.JsonPath);
        Assert.Contains(reason, ex.Reason, StringComparison.Ordinal);
        Assert.StartsWith($"audio/broken.json: {path}: ", ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The second definition of a name is the faulty one: two.json is reported and one.json is
    /// mentioned only in the reason. Loading carries on past it, so three.json, whose root is an
    /// array, is reported as well, in input order.
    /// </summary>
    [Fact]
    public void Every_broken_file_is_reported_at_once_and_a_name_used_twice_is_one_of_them()
    {
        const string click = "\"c\": { \"type\": \"sound\", \"layers\": [ { \"wave\": \"sine\", \"freq\": 900, \"length\": 0.01 } ] }";
        var ex = Assert.Throws<JsonFileException>(() => AudioClipLibrary.FromTexts([
            ("one.json", Header + click + " } }"),
            ("two.json", Header + click + " } }"),
            ("three.json", "[]"),
        ]));
        Assert.Equal(["two.json", "three.json"], ex.Problems.Select(p => p.File));
        Assert.Contains("already defined in one.json", ex.Problems[0].Reason, StringComparison.Ordinal);
    }

    /// <summary>
    /// The message names existing clips, so a misspelt name can be corrected from the error alone.
    /// </summary>
    [Fact]
    public void A_missing_clip_lists_the_clips_there_are()
    {
        var ex = Assert.Throws<KeyNotFoundException>(() => GameAudioContent.Library.Get("sfx_bonk"));
        Assert.Contains("sfx_pop", ex.Message, StringComparison.Ordinal);
    }
}
