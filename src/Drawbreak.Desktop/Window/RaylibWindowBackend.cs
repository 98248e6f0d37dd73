using System.Numerics;
using Drawbreak.Desktop.Rendering;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Input;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.UI;
using Raylib_cs;

namespace Drawbreak.Desktop.Window;

/// <summary>
/// The game's window: opens portrait at 540×960 (resizable, 4× MSAA when asked), Esc does not
/// close it. Frames are paced by <see cref="FramePacer"/>; F3 shows the frame-time overlay. The world keeps the camera's half-height and shows more or less width as the window
/// changes shape; canvases scale from their reference resolution. The pointer is the left mouse
/// button or the first touch. Call <see cref="DisplayCheck.Problem"/> before constructing: the
/// constructor refuses to open a window without a display rather than crash.
/// </summary>
public sealed class RaylibWindowBackend : IFrameBackend
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    private readonly SceneRenderer renderer;
    private readonly FramePacer pacer;
    private readonly FrameTimeOverlay frameOverlay;
    private bool focused;
    private bool? focusChange;
    private Engine? lastPresented;
    private bool disposed;

    public RaylibWindowBackend(FontLibrary fonts, int width = DefaultWidth, int height = DefaultHeight, bool msaa = Settings.DefaultWindowMsaa,
        bool pacing = true, string title = "Drawbreak")
    {
        if (DisplayCheck.Problem() is { } problem)
            throw new InvalidOperationException(problem);
        var flags = ConfigFlags.ResizableWindow;
        if (msaa)
            flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("the window could not be opened (no OpenGL?); run with --headless");
        Raylib.SetExitKey(KeyboardKey.Null);
        focused = Raylib.IsWindowFocused();
        renderer = new SceneRenderer(fonts);
        // The pacer waits itself, so that raylib's frame end is the swap alone (the drawing cost).
        Raylib.SetTargetFPS(0);
        pacer = new FramePacer(pacing, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
        frameOverlay = new FrameTimeOverlay(Times);
    }

    /// <summary>Wall-clock costs of the frames (the overlay's figures).</summary>
    public FrameTimes Times { get; } = new();

    /// <summary>Frames per second the window is paced to now; 0 for no limit.</summary>
    public int FrameRateLimit => pacer.CurrentLimit;

    public Vector2 ScreenSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>The level's frame rate: an upper bound of the pace; 0 or less sets none.</summary>
    public int TargetFrameRate
    {
        set => pacer.TargetFrameRate = value;
    }

    public float BeginFrame()
    {
        pacer.WaitForNextFrame();
        Times.BeginFrame();
        frameOverlay.Poll();
        var now = Raylib.IsWindowFocused();
        if (now != focused)
        {
            focused = now;
            focusChange = now;
        }
        return Raylib.GetFrameTime();
    }

    public PointerSample SamplePointer()
    {
        if (Raylib.GetTouchPointCount() > 0)
            return new PointerSample(Raylib.GetTouchPosition(0), true);
        return new PointerSample(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
    }

    public float SampleWheel() => Raylib.GetMouseWheelMove();

    public bool? TakeFocusChange()
    {
        var change = focusChange;
        focusChange = null;
        return change;
    }

    /// <summary>Draws the engine and shows the frame, at the size of the engine's
    /// <see cref="Screen"/> (the host copied the window's size into it before the frame).</summary>
    public void Present(Engine engine)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        var size = Screen.Of(engine).Size;
        Raylib.BeginDrawing();
        renderer.Draw(engine, size);
        frameOverlay.Draw(size);
        Raylib.EndDrawing();
        Times.AddDraw(System.Diagnostics.Stopwatch.GetTimestamp() - start);
        frameOverlay.TraceToggle(engine.Trace);
        lastPresented = engine;
    }

    /// <summary>Saves the last presented state as a PNG at <paramref name="path"/> (the directory
    /// is created). Throws <see cref="IOException"/> when the file cannot be written.</summary>
    public void SaveScreenshot(string path)
    {
        var engine = lastPresented ?? throw new InvalidOperationException("nothing has been presented yet to save");
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // The frame is drawn again into the back buffer and read before any swap, so the picture
        // is exactly the state presented, whatever the driver keeps after a swap.
        Raylib.BeginDrawing();
        renderer.Draw(engine, Screen.Of(engine).Size);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        if (!ok)
            throw new IOException($"could not write the screenshot {full}: check that the folder is writable");
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        renderer.Dispose();
        Raylib.CloseWindow();
    }
}
