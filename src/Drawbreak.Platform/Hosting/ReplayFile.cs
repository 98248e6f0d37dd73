using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Drawbreak.Platform.Input;
using Drawbreak.Platform.Json;
using Drawbreak.Platform.Storage;

namespace Drawbreak.Platform.Hosting;

/// <summary>
/// A recorded pointer: the screen size its positions are in (pixels, origin top-left), the fixed
/// frame length it was recorded with, and entries whose state holds from their frame until the
/// next entry. Before the first entry the pointer is up at (0, 0).
/// </summary>
/// <example>
/// <code>
/// { "format": "drawbreak-replay", "version": 1, "screen": [1080, 1920], "dt": 0.0166667,
///   "frames": [ { "f": 120, "x": 540, "y": 800, "down": true },
///               { "f": 140, "x": 600, "y": 800, "down": false } ] }
/// </code>
/// </example>
public sealed class ReplayFile
{
    public const string FormatName = "drawbreak-replay";

    public const int FormatVersion = 1;

    /// <summary>Largest screen side a replay may be recorded on, in pixels.</summary>
    public const int MaxScreenSide = 65536;

    /// <summary>Farthest a position may lie from the screen's origin on either axis, in screen
    /// sides: a pointer may leave the window, never by more, so every position stays finite
    /// when scaled to any screen.</summary>
    public const float MaxOffScreen = 16f;

    private static readonly string[] RootMembers = ["format", "version", "screen", "dt", "frames"];
    private static readonly string[] EntryMembers = ["f", "x", "y", "down"];

    private readonly PointerKeyframe[] _frames;

    /// <exception cref="ArgumentException">The screen is not a positive whole size, the frame
    /// length is not positive, or the entries are out of order (see <see cref="ScriptedPointer"/>).</exception>
    public ReplayFile(Vector2 screen, double dt, IEnumerable<PointerKeyframe> frames)
    {
        ArgumentNullException.ThrowIfNull(frames);
        if (!IsScreenSide(screen.X) || !IsScreenSide(screen.Y))
        {
            throw new ArgumentException($"the screen {screen} must be a positive whole number of pixels each way", nameof(screen));
        }

        if (!double.IsFinite(dt) || dt <= 0)
        {
            throw new ArgumentException($"the frame length {dt} must be a positive number of seconds", nameof(dt));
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
        Screen = screen;
        Dt = dt;
    }

    /// <summary>The screen size the positions are in, pixels.</summary>
    public Vector2 Screen { get; }

    /// <summary>The frame length of the recording, seconds.</summary>
    public double Dt { get; }

    public IReadOnlyList<PointerKeyframe> Frames => _frames;

    /// <exception cref="JsonFileException">The file cannot be read or is not a valid replay.</exception>
    public static ReplayFile Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return Parse(StrictJson.ReadText(path, path), path);
    }

    /// <summary>Reads a replay from text; <paramref name="path"/> only names the source in errors.</summary>
    /// <exception cref="JsonFileException">The text is not a valid replay.</exception>
    public static ReplayFile Parse(string text, string path)
    {
        var root = StrictJson.ParseRoot(text, path, JsonReadOptions.Strict, out var document);
        using (document)
        {
            root.ExpectMembers(RootMembers);
            var format = root.Required("format");
            if (format.Kind != JsonValueKind.String || format.AsString() != FormatName)
            {
                throw format.Fail($"expected \"{FormatName}\", found {StrictJson.Excerpt(format.Element.GetRawText())}; this is not a replay file");
            }

            var version = root.Required("version");
            if (version.Kind != JsonValueKind.Number || !version.Element.TryGetInt32(out var v) || v != FormatVersion)
            {
                throw version.Fail($"version {StrictJson.Excerpt(version.Element.GetRawText())} is not supported; this build reads version {FormatVersion}");
            }

            var screen = root.Required("screen");
            if (screen.Kind != JsonValueKind.Array || screen.Count != 2)
            {
                throw screen.Fail("expected [width, height] in pixels");
            }

            var width = Side(screen.Item(0));
            var height = Side(screen.Item(1));
            var dt = root.Required("dt").AsNumber(double.Epsilon, double.MaxValue, "a positive frame length in seconds");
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
