/*
 * Feeds damaged input to the game's readers and counts how each attempt ends. Run builds valid
 * sources, rotates through four kinds of input by trial number, has the Mutator damage one copy,
 * and passes the bytes to Read. Read answers true for accepted and false for refused, and lets any
 * other failure escape as an exception, which Run counts as a crash. Files live in a temporary
 * folder named after the process and deleted at the end. The result is an exit code: 0 without
 * crashes, otherwise 1; refusals do not affect it.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Input;
using Drawbreak.Platform.Json;
using Drawbreak.Platform.Services;
using Drawbreak.Platform.Storage;

namespace Drawbreak.Reliability;

/// <summary>
/// Mutations of a replay, a settings file, the saved state and a remote-configuration body, each
/// read the way the game reads it. Allowed outcomes: accepted, or refused the documented way (a
/// <see cref="JsonFileException"/> for replays and settings; a corrupt saved state kept aside;
/// a failed remote result). Anything else is a crash; an accepted replay must also play on
/// screens of any size, and an accepted privacy host must give a page the opener can open.
/// </summary>
public static class InputFuzz
{
    private const string Settings = """
        { "privacyPolicyHost": "example.com", "remoteConfigUrl": "https://example.com/config.json",
          "offline": false, "window": { "width": 540, "height": 960 }, "ads": {}, "consent": {}, "analytics": {} }
        """;

    /// <summary>
    /// Holds the two level keys that Read later writes and reads back. The non-ASCII key takes
    /// several bytes in UTF-8, so byte damage can also split a character.
    /// </summary>
    private const string Prefs = """{ "关卡": 3, "LevelNumber": 4, "Coins": 10, "Music": 1, "ItemUnlock0": 1 }""";

    /// <summary>
    /// The value of Json_Value is itself JSON inside a string, so damage can leave the outer
    /// document valid and break only the inner one.
    /// </summary>
    private const string RemoteBody = """{ "Json_Value": "{\"Level\":[2,0,1]}", "other": "x" }""";

    /// <summary>
    /// Accepted replays are converted to each of these: a single pixel, half the recorded size, the
    /// recorded size itself, and a very large square.
    /// </summary>
    private static readonly Vector2[] Screens = [new(1, 1), new(540, 960), new(1080, 1920), new(16384, 16384)];

    public static int Run(int count, int seed)
    {
        // The mutator and the choices in the loop draw from this one generator, so adding or
        // removing a draw changes the later trials of a given seed.
        var random = new Random(seed);
        var mutator = new Mutator(random);
        var replay = new ReplayFile(new Vector2(1080, 1920), 1.0 / 60,
            [new PointerKeyframe(10, 540, 800, true), new PointerKeyframe(20, 600, 820, true), new PointerKeyframe(30, 600, 820, false)]).ToJson();
        // A recording as the window writes it: one line a frame; damaged byte-wise, as a crash or a disk would.
        var memory = new MemoryStream();
        // The recorder is disposed before the bytes are taken, so the recording is finished by
        // then; MemoryStream.ToArray still works on a closed stream.
        using (var recorder = new ReplayRecorder(memory, new Vector2(1080, 1920), 1.0 / 60, seed: 7, selfClosingAds: false))
        {
            // Frame times cycle through 4 to 20 ms, the pointer is down in frames 11 to 29, and
            // Escape is pressed in frame 12, so the lines are not all alike.
            for (var frame = 1; frame <= 40; frame++)
                recorder.Record(frame, 0.004f * (1 + (frame % 5)), new PointerSample(new Vector2(500 + frame, 800), frame is > 10 and < 30), frame == 12 ? [Key.Escape] : []);
        }
        var recording = Encoding.UTF8.GetString(memory.ToArray());
        var dir = Path.Combine(Path.GetTempPath(), $"drawbreak-input-fuzz-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        int accepted = 0, refused = 0, crashes = 0;
        var clock = Stopwatch.StartNew();
        try
        {
            for (var trial = 0; trial < count; trial++)
            {
                var kind = trial % 4;
                // Replays alternate between the two formats: trials 0, 8 and 16 use the keyframe
                // JSON, trials 4, 12 and 20 the line-by-line recording.
                var lines = kind == 0 && trial % 8 == 4;
                var source = kind switch { 0 => lines ? recording : replay, 1 => Settings, 2 => Prefs, _ => RemoteBody };
                // A recording is damaged only as bytes, and then no random number is drawn here.
                // Other sources get byte damage one time in three and JSON mutations otherwise.
                var (bytes, what) = lines || random.Next(3) == 0 ? mutator.Bytes(Encoding.UTF8.GetBytes(source)) : mutator.Json(source);
                try
                {
                    if (Read(kind, bytes, dir))
                        accepted++;
                    else
                        refused++;
                }
                catch (Exception ex)
                {
                    crashes++;
                    Console.WriteLine($"  CRASH {Name(kind)}: {what}: {ex.GetType().Name}: {ex.Message}");
                }
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
        Console.WriteLine($"input-fuzz: {count} mutations (replays, settings, saved state, remote bodies) in {clock.Elapsed.TotalSeconds:0} s: "
            + $"{accepted} accepted, {refused} refused, {crashes} crashes");
        return crashes == 0 ? 0 : 1;
    }

    private static string Name(int kind) => kind switch { 0 => "replay", 1 => "settings", 2 => "prefs", _ => "remote body" };

    /// <summary>True when accepted, false when refused the documented way; throws otherwise.</summary>
    private static bool Read(int kind, byte[] bytes, string dir)
    {
        var path = Path.Combine(dir, "input.json");
        File.WriteAllBytes(path, bytes);
        switch (kind)
        {
            case 0:
                ReplayFile replay;
                try
                {
                    replay = ReplayFile.Load(path);
                }
                catch (JsonFileException)
                {
                    return false;
                }
                // Outside the try on purpose: once a replay has loaded, even a JsonFileException
                // from playing it reaches Run as a crash.
                foreach (var screen in Screens)
                {
                    var input = replay.ToInput(screen);
                    var keys = new List<Key>();
                    // Goes one frame past the last keyframe, but never beyond 101: a last frame of
                    // 30 gives 1 to 31, one of 5000 gives 1 to 101. Taking the minimum before
                    // adding 1 also keeps int.MaxValue from overflowing.
                    for (var frame = 1; frame <= Math.Min(replay.LastFrame, 100) + 1; frame++)
                    {
                        // The samples are discarded; what is tested is that taking them does not
                        // throw.
                        _ = input.Sample(frame);
                        _ = input.SecondsOf(frame);
                        input.Sample(frame, keys);
                    }
                }
                return true;
            case 1:
                Settings settings;
                try
                {
                    // Qualified because the constant Settings in this class hides the type of the
                    // same name in expressions.
                    settings = Platform.Hosting.Settings.Load(path, required: true);
                }
                catch (JsonFileException)
                {
                    return false;
                }
                // Settings without a host pass. A host that loads but yields no page is thrown as
                // an error, so that it counts as a crash and not as a refusal.
                if (settings.PrivacyPolicyHost is { } host && Platform.Hosting.Settings.PrivacyPolicyPage(host) is null)
                    throw new InvalidOperationException($"the host '{host}' was accepted but gives no page");
                return true;
            case 2:
                // Clears what earlier trials left. Otherwise one corrupt state would make every
                // later one look refused in the check at the end of this case.
                foreach (var aside in Directory.EnumerateFiles(dir, "prefs.json.corrupt-*"))
                    File.Delete(aside);
                var prefs = Path.Combine(dir, "prefs.json");
                File.WriteAllBytes(prefs, bytes);
                var store = KeyValueStore.Open(prefs, GameLog.Silent());
                // Only has to survive whatever the damage made of this value; the result is not
                // used.
                _ = store.GetInt("LevelNumber", 1);
                // Done even if the file was corrupt, since the store must still be able to save
                // after setting a bad file aside.
                store.SetInts(("LevelNumber", 5), ("关卡", 4));
                // What was written must read back as written.
                var again = KeyValueStore.Open(prefs, GameLog.Silent());
                if (again.GetInt("LevelNumber") != 5 || again.GetInt("关卡") != 4)
                    throw new InvalidOperationException("the saved state did not read back what was written");
                // Refusal shows only as a file kept aside, as opening a corrupt state is not
                // expected to throw.
                return !Directory.EnumerateFiles(dir, "prefs.json.corrupt-*").Any();
            default:
                return RemoteConfigFetch.Parse(bytes).Received;
        }
    }
}
