using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Drawbreak.Platform.Files;
using Drawbreak.Platform.Input;
using Drawbreak.Platform.Json;
using Drawbreak.Platform.Storage;

namespace Drawbreak.Platform.Hosting;

/// <summary>
/// A recorded session's input: the screen size its positions are in (pixels, origin top-left), a
/// frame length, and entries whose pointer state holds from their frame until the next entry.
/// Before the first entry the pointer is up at (0, 0).
/// <para>Version 1 is one JSON document of pointer changes at a fixed frame length. Version 2 (what
/// the recorder writes) is JSON lines, written as the session goes: a header line, then one line
/// for every frame with that frame's time step, the pointer in reference-screen pixels and the
/// keys pressed. A last line cut short (a crash or a kill while writing) is dropped and
/// <see cref="TruncatedLine"/> says so; anything else malformed is refused.</para>
/// </summary>
/// <example>
/// <code>
/// { "format": "drawbreak-replay", "version": 1, "screen": [1080, 1920], "dt": 0.0166667,
///   "frames": [ { "f": 120, "x": 540, "y": 800, "down": true },
///               { "f": 140, "x": 600, "y": 800, "down": false } ] }
///
/// {"format":"drawbreak-replay","version":2,"screen":[1080,1920],"dt":0.016666668,"seed":7,"selfClosingAds":false}
/// {"f":1,"dt":0.0071,"x":0,"y":0,"down":false}
/// {"f":2,"dt":0.0069,"x":540,"y":800,"down":true,"keys":["Escape"]}
/// </code>
/// </example>
public sealed class ReplayFile
{
    public const string FormatName = "drawbreak-replay";

    /// <summary>The version of the whole-document format (<see cref="Save"/>, <see cref="ToJson"/>).</summary>
    public const int FormatVersion = 1;

    /// <summary>The version of the line format the recorder writes.</summary>
    public const int StreamVersion = 2;

    /// <summary>Largest screen side a replay may be recorded on, in pixels.</summary>
    public const int MaxScreenSide = 65536;

    /// <summary>Farthest a position may lie from the screen's origin on either axis, in screen
    /// sides: a pointer may leave the window, never by more, so every position stays finite
    /// when scaled to any screen.</summary>
    public const float MaxOffScreen = 16f;

    /// <summary>Most frames a version 2 recording may hold: over four hours at 250 frames a second.</summary>
    public const int MaxStreamFrames = 4_000_000;

    /// <summary>Largest version 2 file read, in bytes (about 60 bytes a frame).</summary>
    public const long MaxStreamBytes = 256L * 1024 * 1024;

    /// <summary>Most keys one frame of a recording may hold.</summary>
    public const int MaxKeysPerFrame = 16;

    /// <summary>Shortest frame length a replay may give for its frames (version 1) or for the
    /// frames after its end (version 2), seconds: shorter ones would turn a few seconds of game
    /// time into millions of frames.</summary>
    public const double MinFrameSeconds = 0.001;

    /// <summary>Longest line of a version 2 file, in characters (a frame with every key pressed
    /// takes about 300).</summary>
    public const int MaxStreamLineChars = 4096;

    private static readonly string[] RootMembers = ["format", "version", "screen", "dt", "frames"];
    private static readonly string[] EntryMembers = ["f", "x", "y", "down"];
    private static readonly string[] StreamHeaderMembers = ["format", "version", "screen", "dt", "seed", "selfClosingAds"];
    private static readonly string[] StreamFrameMembers = ["f", "dt", "x", "y", "down", "keys", "wheel", "focus", "view"];

    private readonly PointerKeyframe[] _frames;
    private readonly float[] _frameSeconds;
    private readonly (int Frame, Key Key)[] _keys;
    private readonly Dictionary<int, float> _wheel;
    private readonly Dictionary<int, bool> _focus;
    private readonly Dictionary<int, Vector2> _view = [];

    /// <exception cref="ArgumentException">The screen is not a positive whole size, the frame
    /// length is not positive, or the entries are out of order (see <see cref="ScriptedPointer"/>).</exception>
    public ReplayFile(Vector2 screen, double dt, IEnumerable<PointerKeyframe> frames)
        : this(FormatVersion, screen, dt, frames, [], [], [], [], null, null, null)
    {
    }

    private ReplayFile(int version, Vector2 screen, double dt, IEnumerable<PointerKeyframe> frames,
        float[] frameSeconds, (int Frame, Key Key)[] keys, Dictionary<int, float> wheel, Dictionary<int, bool> focus, int? seed, bool? selfClosingAds, string? truncatedLine)
    {
        ArgumentNullException.ThrowIfNull(frames);
        if (!IsScreenSide(screen.X) || !IsScreenSide(screen.Y))
        {
            throw new ArgumentException($"the screen {screen} must be a positive whole number of pixels each way", nameof(screen));
        }

        if (!double.IsFinite(dt) || dt < MinFrameSeconds)
        {
            throw new ArgumentException($"the frame length {dt} must be at least {MinFrameSeconds} s", nameof(dt));
        }

        _frames = [.. frames];
        _ = new ScriptedPointer(_frames);
        foreach (var entry in _frames)
        {
            if (Math.Abs(entry.Position.X) > screen.X * MaxOffScreen || Math.Abs(entry.Position.Y) > screen.Y * MaxOffScreen)
            {
                throw new ArgumentException($"frame {entry.Frame}: the position {entry.Position} is more than {MaxOffScreen} screen sides off the screen", nameof(frames));
            }
        }
        Version = version;
        Screen = screen;
        Dt = dt;
        _frameSeconds = frameSeconds;
        _keys = keys;
        _wheel = wheel;
        _focus = focus;
        Seed = seed;
        SelfClosingAds = selfClosingAds;
        TruncatedLine = truncatedLine;
    }

    /// <summary>1 (whole document, fixed frames) or 2 (recorded line by line, every frame's time step).</summary>
    public int Version { get; }

    /// <summary>The screen size the positions are in, pixels.</summary>
    public Vector2 Screen { get; }

    /// <summary>The frame length of the recording (version 2: of the frames after its end), seconds.</summary>
    public double Dt { get; }

    /// <summary>The pointer's changes: an entry on each frame where the state differs from the one before.</summary>
    public IReadOnlyList<PointerKeyframe> Frames => _frames;

    /// <summary>Version 2: the time step of each recorded frame, seconds (index 0 is frame 1); empty for version 1.</summary>
    public IReadOnlyList<float> FrameSeconds => _frameSeconds;

    /// <summary>Key presses by frame, in the order pressed.</summary>
    public IReadOnlyList<(int Frame, Key Key)> Keys => _keys;

    /// <summary>Scroll-wheel notches by frame (version 2), only frames where it turned.</summary>
    public IReadOnlyDictionary<int, float> Wheel => _wheel;

    /// <summary>Focus changes by frame (version 2): true gained, false lost.</summary>
    public IReadOnlyDictionary<int, bool> Focus => _focus;

    /// <summary>Changes of the window's view by frame (version 2), in the positions' pixels: the
    /// window around the design frame, whose margins the interface may use.</summary>
    public IReadOnlyDictionary<int, Vector2> View => _view;

    /// <summary>The seed of the game's random numbers in the recorded session (version 2), so a
    /// replay draws the same numbers; null when the file gives none.</summary>
    public int? Seed { get; }

    /// <summary>Whether full-screen ads closed themselves in the recorded session (version 2):
    /// a window session closes them by the pointer, which the replay repeats; null when not said.</summary>
    public bool? SelfClosingAds { get; }

    /// <summary>A description of the cut-short last line that was dropped on load, or null.</summary>
    public string? TruncatedLine { get; }

    /// <summary>The last frame that carries input: the last recorded frame (version 2) or the
    /// last entry (version 1); 0 when there is none. After it nothing changes.</summary>
    public int LastFrame => Math.Max(_frameSeconds.Length,
        Math.Max(_frames.Length == 0 ? 0 : _frames[^1].Frame, _keys.Length == 0 ? 0 : _keys[^1].Frame));

    /// <summary>Reads a replay file: a version 2 file line by line (the memory it takes grows
    /// with its input changes, never with the file), a version 1 document whole, within the bound
    /// of every JSON file.</summary>
    /// <exception cref="JsonFileException">The file cannot be read or is not a valid replay.</exception>
    public static ReplayFile Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        FileStream stream;
        try
        {
            stream = RegularFile.OpenRead(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new JsonFileException(path, JsonPath.Root, $"cannot read the file ({ex.Message})", "", ex);
        }

        using (stream)
        {
            if (stream.Length > MaxStreamBytes)
                throw new JsonFileException(path, JsonPath.Root, $"the file is larger than {MaxStreamBytes} bytes, the most a replay may be");
            var lines = new LineSource(new StreamReader(stream, StrictUtf8, detectEncodingFromByteOrderMarks: true), path);
            if (StreamHeader(lines) is { } first)
                return ParseStream(first, lines, path);
        }

        return ParseDocument(StrictJson.ReadText(path, path), path);
    }

    /// <summary>Reads a replay of either version from text; <paramref name="path"/> only names the
    /// source in errors.</summary>
    /// <exception cref="JsonFileException">The text is not a valid replay.</exception>
    public static ReplayFile Parse(string text, string path)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = new LineSource(new StringReader(text), path);
        if (StreamHeader(lines) is { } first)
            return ParseStream(first, lines, path);
        if (Encoding.UTF8.GetByteCount(text) > JsonReadOptions.Strict.MaxBytes)
            throw new JsonFileException(path, JsonPath.Root, $"the file is larger than {JsonReadOptions.Strict.MaxBytes} bytes, the most a version {FormatVersion} replay may be");
        return ParseDocument(text, path);
    }

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The first line when it is a version 2 header; null for anything else (a version 1
    /// document, whose first line may be long or the whole file, or bytes that are not UTF-8,
    /// which the document reader reports).</summary>
    private static string? StreamHeader(LineSource lines)
    {
        try
        {
            return lines.Next(out var first, out _) && IsStreamHeader(first) ? first : null;
        }
        catch (JsonFileException)
        {
            return null;
        }
    }

    private static bool IsStreamHeader(string line)
    {
        try
        {
            using var document = JsonDocument.Parse(line);
            return document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("version", out var v)
                && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && n == StreamVersion;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static ReplayFile ParseDocument(string text, string path)
    {
        var root = StrictJson.ParseRoot(text, path, JsonReadOptions.Strict, out var document);
        using (document)
        {
            root.ExpectMembers(RootMembers);
            CheckFormat(root, FormatVersion);
            var (width, height) = ReadScreen(root);
            var dt = root.Required("dt").AsNumber(MinFrameSeconds, 1.0, $"a frame length in seconds from {MinFrameSeconds} to 1");
            var frames = new List<PointerKeyframe>();
            foreach (var entry in root.Required("frames").ExpectArray("an array of entries").Items())
            {
                entry.ExpectMembers(EntryMembers);
                var f = entry.Required("f");
                var frame = (int)f.AsInteger(1, int.MaxValue, "a frame number from 1 up", allowFractionForm: false);
                if (frames.Count > 0 && frame <= frames[^1].Frame)
                {
                    throw f.Fail($"frame {frame} does not come after frame {frames[^1].Frame}; entries must be in increasing frame order");
                }

                var x = Coordinate(entry.Required("x"), width);
                var y = Coordinate(entry.Required("y"), height);
                frames.Add(new PointerKeyframe(frame, x, y, entry.Required("down").AsBool()));
            }

            return new ReplayFile(new Vector2(width, height), dt, frames);
        }
    }

    private static ReplayFile ParseStream(string headerLine, LineSource lines, string path)
    {
        string? truncated = null;
        int width, height;
        double dt;
        int? seed;
        bool? selfClosingAds;
        var header = StrictJson.ParseRoot(headerLine, Line(path, 1), JsonReadOptions.Strict, out var headerDocument);
        using (headerDocument)
        {
            header.ExpectMembers(StreamHeaderMembers);
            CheckFormat(header, StreamVersion);
            (width, height) = ReadScreen(header);
            dt = header.Required("dt").AsNumber(MinFrameSeconds, 1.0, $"a frame length in seconds from {MinFrameSeconds} to 1");
            seed = header.Has("seed") ? (int)header.Required("seed").AsInteger(int.MinValue, int.MaxValue, "a whole number", allowFractionForm: false) : null;
            selfClosingAds = header.Has("selfClosingAds") ? header.Required("selfClosingAds").AsBool() : null;
        }

        var frames = new List<PointerKeyframe>();
        var seconds = new List<float>();
        var keys = new List<(int, Key)>();
        var wheel = new Dictionary<int, float>();
        var focus = new Dictionary<int, bool>();
        var view = new Dictionary<int, Vector2>();
        var current = PointerSample.Idle;
        // The text after the last line break is a line still being written when the recording
        // stopped: whole if it parses, dropped (and said so) if not.
        while (lines.Next(out var line, out var ended))
        {
            var i = lines.Number - 1;
            if (line.Length == 0 && !ended)
                break;
            var last = !ended;
            JsonCursor entry;
            JsonDocument document;
            try
            {
                entry = StrictJson.ParseRoot(line, Line(path, i + 1), JsonReadOptions.Strict, out document);
            }
            catch (JsonFileException ex) when (last)
            {
                truncated = $"line {i + 1} is cut short ({ex.Reason}); the recording ends at frame {seconds.Count}";
                break;
            }
            using (document)
            {
                if (seconds.Count >= MaxStreamFrames)
                    throw entry.Fail($"more than {MaxStreamFrames} frames; a recording holds at most that many");
                entry.ExpectMembers(StreamFrameMembers, "member", "a frame entry");
                var f = entry.Required("f");
                var frame = (int)f.AsInteger(1, int.MaxValue, "a frame number from 1 up", allowFractionForm: false);
                if (frame != seconds.Count + 1)
                    throw f.Fail($"frame {frame} follows frame {seconds.Count}; a recording holds every frame in order");
                seconds.Add((float)entry.Required("dt").AsNumber(0, 1, "a frame's time step in seconds, from 0 to 1"));
                var x = Coordinate(entry.Required("x"), width);
                var y = Coordinate(entry.Required("y"), height);
                var sample = new PointerSample(new Vector2(x, y), entry.Required("down").AsBool());
                if (sample != current)
                {
                    frames.Add(new PointerKeyframe(frame, sample.Position, sample.Down));
                    current = sample;
                }
                if (entry.TryMember("wheel", out var turned))
                    wheel[frame] = (float)turned.AsNumber(-1000, 1000, "wheel notches from -1000 to 1000");
                if (entry.TryMember("focus", out var gained))
                    focus[frame] = gained.AsBool();
                if (entry.TryMember("view", out var seen))
                {
                    if (seen.Count != 2)
                        throw seen.Fail("a view is [width, height] in pixels");
                    var sides = seen.Items().Select(v => (float)v.AsNumber(1, MaxScreenSide * MaxOffScreen, "a view side in pixels")).ToArray();
                    view[frame] = new Vector2(sides[0], sides[1]);
                }
                if (entry.TryMember("keys", out var pressed))
                {
                    if (pressed.Count > MaxKeysPerFrame)
                        throw pressed.Fail($"more than {MaxKeysPerFrame} keys in one frame");
                    foreach (var name in pressed.Items())
                    {
                        if (!Keyboard.TryParse(name.AsString(), out var key))
                            throw name.Fail($"{StrictJson.Excerpt(name.AsString())} is not a key the game knows");
                        keys.Add((frame, key));
                    }
                }
            }
        }

        var file = new ReplayFile(StreamVersion, new Vector2(width, height), dt, frames, [.. seconds], [.. keys], wheel, focus, seed, selfClosingAds, truncated);
        foreach (var (frame, size) in view)
            file._view[frame] = size;
        return file;
    }

    private static string Line(string path, int line) => $"{path}:{line}";

    /// <summary>The lines of a replay, one at a time, each at most <see cref="MaxStreamLineChars"/>;
    /// only '\n' ends a line, as the recorder writes them.</summary>
    private sealed class LineSource(TextReader reader, string path)
    {
        private readonly char[] buffer = new char[8192];
        private readonly StringBuilder line = new();
        private int at;
        private int count;

        /// <summary>Lines read so far (the one just returned is this number).</summary>
        public int Number { get; private set; }

        /// <summary>The next line, false at the end; <paramref name="ended"/> is false for a last
        /// line that no line break ends.</summary>
        public bool Next(out string text, out bool ended)
        {
            line.Clear();
            while (true)
            {
                if (at == count && !Fill())
                {
                    text = line.ToString();
                    ended = false;
                    if (line.Length == 0)
                        return false;
                    Number++;
                    return true;
                }

                var end = Array.IndexOf(buffer, '\n', at, count - at);
                var take = (end < 0 ? count : end) - at;
                if (line.Length + take > MaxStreamLineChars)
                    throw new JsonFileException(Line(path, Number + 1), JsonPath.Root, $"the line is longer than {MaxStreamLineChars} characters, the most a replay line may be");
                line.Append(buffer, at, take);
                at += take;
                if (end >= 0)
                {
                    at++;
                    Number++;
                    text = line.ToString();
                    ended = true;
                    return true;
                }
            }
        }

        private bool Fill()
        {
            try
            {
                count = reader.Read(buffer, 0, buffer.Length);
            }
            catch (DecoderFallbackException)
            {
                throw new JsonFileException(Line(path, Number + 1), JsonPath.Root, "the line is not UTF-8 text; a replay is written in UTF-8");
            }
            catch (IOException e)
            {
                throw new JsonFileException(path, JsonPath.Root, $"cannot read the file ({e.Message})", "", e);
            }
            at = 0;
            return count > 0;
        }
    }

    private static void CheckFormat(JsonCursor root, int expectedVersion)
    {
        var format = root.Required("format");
        if (format.Kind != JsonValueKind.String || format.AsString() != FormatName)
        {
            throw format.Fail($"expected \"{FormatName}\", found {StrictJson.Excerpt(format.Element.GetRawText())}; this is not a replay file");
        }

        var version = root.Required("version");
        if (version.Kind != JsonValueKind.Number || !version.Element.TryGetInt32(out var v) || v != expectedVersion)
        {
            throw version.Fail($"version {StrictJson.Excerpt(version.Element.GetRawText())} is not supported; this build reads version {FormatVersion} (one document) and {StreamVersion} (one line a frame)");
        }
    }

    private static (int Width, int Height) ReadScreen(JsonCursor root)
    {
        var screen = root.Required("screen");
        if (screen.Kind != JsonValueKind.Array || screen.Count != 2)
        {
            throw screen.Fail("expected [width, height] in pixels");
        }

        return ((int)Side(screen.Item(0)), (int)Side(screen.Item(1)));
    }

    /// <summary>Writes the replay atomically (temporary file, flush, rename).</summary>
    /// <exception cref="IOException">The file cannot be written; the message names it.</exception>
    public void Save(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        try
        {
            AtomicFile.Write(path, Encoding.UTF8.GetBytes(ToJson()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"cannot write the replay {path}: {e.Message}", e);
        }
    }

    /// <summary>The file's text: one entry a line, numbers in shortest round-trip form.</summary>
    public string ToJson()
    {
        var text = new StringBuilder(128 + (_frames.Length * 48));
        text.Append(CultureInfo.InvariantCulture, $"{{ \"format\": \"{FormatName}\", \"version\": {FormatVersion}, ");
        text.Append(CultureInfo.InvariantCulture, $"\"screen\": [{Number(Screen.X)}, {Number(Screen.Y)}], \"dt\": {Dt.ToString("R", CultureInfo.InvariantCulture)},\n");
        text.Append("  \"frames\": [");
        for (var i = 0; i < _frames.Length; i++)
        {
            var entry = _frames[i];
            text.Append(i == 0 ? "\n    " : ",\n    ");
            text.Append(CultureInfo.InvariantCulture, $"{{ \"f\": {entry.Frame}, \"x\": {Number(entry.Position.X)}, \"y\": {Number(entry.Position.Y)}, \"down\": {(entry.Down ? "true" : "false")} }}");
        }

        text.Append(_frames.Length == 0 ? "] }\n" : "\n  ] }\n");
        return text.ToString();
    }

    /// <summary>The replay as a pointer on a screen of <paramref name="targetScreen"/> pixels:
    /// positions are scaled from <see cref="Screen"/> on each axis.</summary>
    public ScriptedPointer ToPointerSource(Vector2 targetScreen)
    {
        if (!(float.IsFinite(targetScreen.X) && float.IsFinite(targetScreen.Y) && targetScreen.X > 0 && targetScreen.Y > 0))
        {
            throw new ArgumentException($"the target screen {targetScreen} must be positive", nameof(targetScreen));
        }

        var scale = targetScreen / Screen;
        foreach (var entry in _frames)
        {
            var scaled = entry.Position * scale;
            if (!float.IsFinite(scaled.X) || !float.IsFinite(scaled.Y))
            {
                throw new ArgumentException($"frame {entry.Frame}: the position {entry.Position} does not fit a screen of {targetScreen} pixels", nameof(targetScreen));
            }
        }

        return new ScriptedPointer(_frames.Select(e => e with { Position = e.Position * scale }));
    }

    /// <summary>The whole recorded input on a screen of <paramref name="targetScreen"/> pixels:
    /// the pointer (as <see cref="ToPointerSource"/>), the keys and, for version 2, each frame's time step.</summary>
    public ReplayInput ToInput(Vector2 targetScreen) =>
        new(ToPointerSource(targetScreen), _keys, _frameSeconds, _wheel, _focus, LastFrame)
        {
            Views = _view.ToDictionary(v => v.Key, v => v.Value * (targetScreen / Screen)),
        };

    private static bool IsScreenSide(float side) => float.IsFinite(side) && side >= 1 && side <= MaxScreenSide && side == MathF.Floor(side);

    private static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static float Side(JsonCursor value) =>
        value.AsInteger(1, MaxScreenSide, $"a whole number of pixels from 1 to {MaxScreenSide}", allowFractionForm: false);

    private static float Coordinate(JsonCursor value, float side)
    {
        var reach = side * MaxOffScreen;
        return (float)value.AsNumber(-reach, reach, $"a position in pixels from {-reach} to {reach} (at most {MaxOffScreen} screen sides off the screen)");
    }
}
