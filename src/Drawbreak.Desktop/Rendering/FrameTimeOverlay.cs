using System.Globalization;
using System.Numerics;
using Drawbreak.Desktop.Window;
using Drawbreak.Platform.Diagnostics;
using Raylib_cs;

namespace Drawbreak.Desktop.Rendering;

/// <summary>
/// The frame-time overlay: F3 shows or hides, in the top-left corner over everything, the frames
/// per second and the mean frame, physics and drawing milliseconds of the last half second. Off
/// at start. Each toggle is a trace line (<c>{"kind":"overlay","name":"frame-times","shown":true}</c>).
/// The text is rebuilt only when a new average is ready, so a shown overlay allocates twice a second.
/// </summary>
internal sealed class FrameTimeOverlay(FrameTimes times)
{
    public const KeyboardKey ToggleKey = KeyboardKey.F3;

    /// <summary>Text height in pixels at the default window height (960); scales with the window.</summary>
    private const float TextPixels = 18f;

    private static readonly Raylib_cs.Color Backdrop = new(0, 0, 0, 170);
    private static readonly Raylib_cs.Color Ink = new(255, 255, 255, 255);

    private bool toggled;
    private int shownVersion = -1;
    private string text = "measuring...";

    public bool Shown { get; private set; }

    /// <summary>Reads the toggle key; call once a frame after the window's events were polled.</summary>
    public void Poll()
    {
        if (Raylib.IsKeyPressed(ToggleKey))
            Toggle();
    }

    public void Toggle()
    {
        Shown = !Shown;
        toggled = true;
    }

    /// <summary>Writes the trace line of a toggle since the last call.</summary>
    public void TraceToggle(Trace trace)
    {
        if (!toggled)
            return;
        toggled = false;
        trace.Write("overlay", ("name", "frame-times"), ("shown", Shown));
    }

    public static string Describe(FrameTimeSample s) => string.Create(CultureInfo.InvariantCulture,
        $"{s.Fps:F0} fps  frame {s.FrameMs:F1} ms  physics {s.PhysicsMs:F2} ms  draw {s.DrawMs:F1} ms");

    /// <summary>Draws the overlay into the current frame when shown.</summary>
    public void Draw(Vector2 screen)
    {
        if (!Shown)
            return;
        if (shownVersion != times.Version && times.Version > 0)
        {
            shownVersion = times.Version;
            text = Describe(times.Last);
        }
        var px = MathF.Max(10f, MathF.Round(TextPixels * screen.Y / 960f));
        var font = Raylib.GetFontDefault();
        var spacing = px / 10f;
        var size = Raylib.MeasureTextEx(font, text, px, spacing);
        var pad = px * 0.4f;
        Raylib.DrawRectangleRec(new Rectangle(0, 0, size.X + 2 * pad, size.Y + 2 * pad), Backdrop);
        Raylib.DrawTextEx(font, text, new Vector2(pad, pad), px, spacing, Ink);
    }
}
