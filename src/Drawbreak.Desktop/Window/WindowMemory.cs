using System.Globalization;
using System.Text;
using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Json;
using Drawbreak.Platform.Storage;

namespace Drawbreak.Desktop.Window;

/// <summary>
/// The window's size, position and fullscreen state, kept from one launch to the next in
/// <c>window.json</c> in the user's config folder (next to settings.json, which stays the
/// player's own file). A file that cannot be read is reported and ignored: the window then opens
/// at the settings' size, and the next save replaces the file.
/// </summary>
public sealed record WindowMemory(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";

    /// <summary>The smallest window, pixels: the design frame never shrinks below 270×480.</summary>
    public const int MinWidth = 270;

    public const int MinHeight = 480;

    private static readonly string[] Members = ["x", "y", "width", "height", "fullscreen"];

    public static string PathIn(UserDirectories dirs) => System.IO.Path.Combine(dirs.ConfigDir, FileName);

    /// <summary>The remembered window, or null when there is none or it cannot be read (said in the log).</summary>
    public static WindowMemory? Load(string path, GameLog log)
    {
        if (!File.Exists(path))
            return null;
        try
        {
            var root = StrictJson.ParseRoot(StrictJson.ReadText(path, path), path, JsonReadOptions.Strict, out var document);
            using (document)
            {
                root.ExpectMembers(Members);
                var side = $"a whole number of pixels from {MinWidth} to {Settings.MaxWindowSide}";
                return new WindowMemory(
                    (int)root.Required("x").AsInteger(-Settings.MaxWindowSide, Settings.MaxWindowSide, "a screen position in pixels", allowFractionForm: false),
                    (int)root.Required("y").AsInteger(-Settings.MaxWindowSide, Settings.MaxWindowSide, "a screen position in pixels", allowFractionForm: false),
                    (int)root.Required("width").AsInteger(MinWidth, Settings.MaxWindowSide, side, allowFractionForm: false),
                    (int)root.Required("height").AsInteger(MinHeight, Settings.MaxWindowSide, $"a whole number of pixels from {MinHeight} to {Settings.MaxWindowSide}", allowFractionForm: false),
                    root.Required("fullscreen").AsBool());
            }
        }
        catch (JsonFileException ex)
        {
            log.Error($"The remembered window is ignored: {ex.Message}. The window opens at its default size; the file is replaced on exit.");
            return null;
        }
    }

    /// <summary>Writes the file atomically; a failure is logged, never thrown (the game has ended well).</summary>
    public void Save(string path, GameLog log)
    {
        var text = string.Create(CultureInfo.InvariantCulture,
            $"{{ \"x\": {X}, \"y\": {Y}, \"width\": {Width}, \"height\": {Height}, \"fullscreen\": {(Fullscreen ? "true" : "false")} }}\n");
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            AtomicFile.Write(path, Encoding.UTF8.GetBytes(text));
            log.Info($"Window remembered: {Width}×{Height} at {X},{Y}{(Fullscreen ? ", fullscreen" : "")}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"The window's size and place were not remembered: cannot write {path} ({ex.Message})");
        }
    }
}
