/*
 * Loads an optional PNG and hands it to the open window as its icon, so it has to run after
 * InitWindow. A missing or unreadable picture is only logged, and startup goes on.
 */
using Drawbreak.Platform.Diagnostics;
using Raylib_cs;

namespace Drawbreak.Desktop.Window;

/// <summary>The window's icon: <c>icon/drawbreak.png</c> of the content folder, when it exists.</summary>
internal static class WindowIcon
{
    public const string RelativePath = "icon/drawbreak.png";

    public static void Apply(string? contentRoot, GameLog? log)
    {
        // Without a content folder there is no path to report, so this returns without logging.
        if (contentRoot is null)
            return;
        var path = Path.Combine(contentRoot, RelativePath);
        if (!File.Exists(path))
        {
            log?.Info($"No window icon: {path} does not exist; the desktop shows its default icon");
            return;
        }
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image))
        {
            log?.Error($"The window icon {path} could not be read as a PNG; the desktop shows its default icon");
            return;
        }
        // The window expects 32-bit RGBA pixels.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
        // Unloading frees the pixels, but this struct still holds the width and height.
        log?.Info($"Window icon set from {path} ({image.Width}×{image.Height})");
    }
}
