using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Drawbreak.Platform.Input;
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
        Screen = screen;
        Dt = dt;
    }

    /// <summary>The screen size the positions are in, pixels.</summary>
    public Vector2 Screen { get; }

    /// <summary>The frame length of the recording, seconds.</summary>
    public double Dt { get; }

    public IReadOnlyList<PointerKeyframe> Frames => _frames;

    /// <exception cref="ReplayException">The file cannot be read or is not a valid replay.</exception>
    public static ReplayFile Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException(path, "$", $"cannot read the file ({e.Message})", e);
        }

        return Parse(text, path);
    }

    /// <summary>Reads a replay from text; <paramref name="path"/> only names the source in errors.</summary>
    /// <exception cref="ReplayException">The text is not a valid replay.</exception>
    public static ReplayFile Parse(string text, string path)
    {
        ArgumentNullException.ThrowIfNull(text);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            throw new ReplayException(path, "$", $"not valid JSON ({e.Message})", e);
        }

        using (document)
        {
            var reader = new Reader(path);
            var root = document.RootElement;
            reader.Members(root, "$", RootMembers);

            var format = reader.Required(root, "$", "format");
            if (format.ValueKind != JsonValueKind.String || format.GetString() != FormatName)
            {
                throw new ReplayException(path, "$.format", $"expected \"{FormatName}\", found {format.GetRawText()}; this is not a replay file");
            }

            var version = reader.Required(root, "$", "version");
            if (version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out var v) || v != FormatVersion)
            {
                throw new ReplayException(path, "$.version", $"version {version.GetRawText()} is not supported; this build reads version {FormatVersion}");
            }

            var screenElement = reader.Required(root, "$", "screen");
            if (screenElement.ValueKind != JsonValueKind.Array || screenElement.GetArrayLength() != 2)
            {
                throw new ReplayException(path, "$.screen", "expected [width, height] in pixels");
            }

            var width = reader.Side(screenElement[0], "$.screen[0]");
            var height = reader.Side(screenElement[1], "$.screen[1]");

            var dtElement = reader.Required(root, "$", "dt");
            if (dtElement.ValueKind != JsonValueKind.Number || !dtElement.TryGetDouble(out var dt) || !double.IsFinite(dt) || dt <= 0)
            {
                throw new ReplayException(path, "$.dt", $"expected a positive frame length in seconds, found {dtElement.GetRawText()}");
            }

            var framesElement = reader.Required(root, "$", "frames");
            if (framesElement.ValueKind != JsonValueKind.Array)
            {
                throw new ReplayException(path, "$.frames", "expected an array of entries");
            }

            var frames = new List<PointerKeyframe>(framesElement.GetArrayLength());
            foreach (var entry in framesElement.EnumerateArray())
            {
                var at = $"$.frames[{frames.Count}]";
                reader.Members(entry, at, EntryMembers);
                var f = reader.Required(entry, at, "f");
                if (f.ValueKind != JsonValueKind.Number || !f.TryGetInt32(out var frame) || frame < 1)
                {
                    throw new ReplayException(path, at + ".f", $"expected a frame number from 1 up, found {f.GetRawText()}");
                }

                if (frames.Count > 0 && frame <= frames[^1].Frame)
                {
                    throw new ReplayException(path, at + ".f", $"frame {frame} does not come after frame {frames[^1].Frame}; entries must be in increasing frame order");
                }

                var x = reader.Coordinate(reader.Required(entry, at, "x"), at + ".x");
                var y = reader.Coordinate(reader.Required(entry, at, "y"), at + ".y");
                var down = reader.Required(entry, at, "down");
                if (down.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                {
                    throw new ReplayException(path, at + ".down", $"expected true or false, found {down.GetRawText()}");
                }

                frames.Add(new PointerKeyframe(frame, x, y, down.ValueKind == JsonValueKind.True));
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
        return new ScriptedPointer(_frames.Select(e => e with { Position = e.Position * scale }));
    }

    private static bool IsScreenSide(float side) => float.IsFinite(side) && side >= 1 && side == MathF.Floor(side);

    private static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    private readonly struct Reader(string path)
    {
        public void Members(JsonElement element, string at, string[] known)
        {
            if (element.ValueKind != JsonValueKind.Object)
            {
                throw new ReplayException(path, at, $"expected an object, found {element.ValueKind.ToString().ToLowerInvariant()}");
            }

            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var member in element.EnumerateObject())
            {
                if (Array.IndexOf(known, member.Name) < 0)
                {
                    throw new ReplayException(path, $"{at}.{member.Name}", $"unknown member; expected {string.Join(", ", known)}");
                }

                if (!seen.Add(member.Name))
                {
                    throw new ReplayException(path, $"{at}.{member.Name}", "the member appears twice");
                }
            }
        }

        public JsonElement Required(JsonElement element, string at, string name) =>
            element.TryGetProperty(name, out var value)
                ? value
                : throw new ReplayException(path, $"{at}.{name}", "missing");

        public float Side(JsonElement element, string at) =>
            element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var side) && side >= 1
                ? side
                : throw new ReplayException(path, at, $"expected a positive whole number of pixels, found {element.GetRawText()}");

        public float Coordinate(JsonElement element, string at) =>
            element.ValueKind == JsonValueKind.Number && element.TryGetSingle(out var value) && float.IsFinite(value)
                ? value
                : throw new ReplayException(path, at, $"expected a position in pixels, found {element.GetRawText()}");
    }
}
