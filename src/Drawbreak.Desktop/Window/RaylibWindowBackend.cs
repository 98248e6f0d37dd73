using System.Numerics;
using Drawbreak.Desktop.Rendering;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Input;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.UI;
using Raylib_cs;

namespace Drawbreak.Desktop.Window;

/// <summary>
/// The game's window: opens portrait at 540×960 or where it was last time (resizable down to a
/// minimum, 4× MSAA when asked), Esc does not close it, F11 toggles fullscreen, F3 shows the frame-time
/// overlay; frames are paced by <see cref="FramePacer"/>. Whatever its shape,
/// the game sees its 9:16 design frame (<see cref="Letterbox.Design"/>): the frame is drawn
/// scaled into the largest centred rectangle that fits, the backdrop extended into the margins,
/// and the pointer is mapped into the frame's pixels. On software GL a window larger than
/// <see cref="ReducedPixels"/> draws the scene at that many pixels and scales it up; a picture that
/// stands still is not drawn again (<see cref="Present"/>). The pointer is the left mouse button or the
/// first touch; every press and release of the button between two frames reaches the game in
/// order, one edge a frame (<see cref="PointerEdgeQueue"/>), so a click shorter than a frame is a
/// press on one frame and a release on the next, and a recording keeps it so. Call <see cref="DisplayCheck.Problem"/> before constructing: the constructor
/// refuses to open a window without a display rather than crash.
/// </summary>
public sealed class RaylibWindowBackend : IFrameBackend
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    private readonly SceneRenderer renderer;
    private readonly FramePacer pacer;
    private readonly FrameTimeOverlay frameOverlay;
    private readonly WindowPlacement placement;
    private readonly List<Key> keys = [];
    private readonly IdleDetector idle = new();
    private readonly PointerEdgeQueue edges = new();
    private PointerSample lastPointer;
    private bool input;
    private Engine? idleEngine;
    private PhysicsWorld? idleWorld;
    private bool focused;
    private bool? focusChange;
    private Engine? lastPresented;
    private long? lastFingerprint;
    private long lastDrawn;
    private int reused;
    private long lastBegin;
    private readonly bool reduce;
    private RenderTexture2D target;
    private bool disposed;
    private bool closeRequested;

    public RaylibWindowBackend(FontLibrary fonts, int width = DefaultWidth, int height = DefaultHeight, bool msaa = Settings.DefaultWindowMsaa,
        bool pacing = true, string title = "Drawbreak", WindowSetup? setup = null)
    {
        if (DisplayCheck.Problem() is { } problem)
            throw new InvalidOperationException(problem);
        var flags = ConfigFlags.ResizableWindow;
        if (msaa)
            flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        placement = new WindowPlacement(setup?.MemoryFile, setup?.Log);
        var (w, h, memory) = placement.OpeningSize(width, height);
        // The monitor's size is known only once the window is open: it opens no larger than the
        // default, so that a size beyond the screen never gets a framebuffer, then takes its size.
        Raylib.InitWindow(Math.Min(w, DefaultWidth), Math.Min(h, DefaultHeight), title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("the window could not be opened (no OpenGL?); run with --headless");
        placement.OpenAt(w, h);
        Raylib.SetExitKey(KeyboardKey.Null);
        if (MouseButtonHook.Install(edges) is { } why)
            setup?.Log?.Info($"Window: clicks are read once a frame ({why}); a click shorter than a frame may be missed");
        WindowIcon.Apply(setup?.ContentRoot, setup?.Log);
        placement.Restore(memory);
        focused = Raylib.IsWindowFocused();
        var gl = SoftwareGl.RendererName();
        reduce = setup?.ReducedResolution ?? SoftwareGl.IsSoftware(gl);
        setup?.Log?.Info($"OpenGL renderer: {gl ?? "unknown"}; a window over {ReducedPixels} pixels draws at {(reduce ? "that many and is scaled up" : "its own size")}");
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

    /// <summary>The design frame: the game's pixels, whatever the window's size.</summary>
    public Vector2 ScreenSize => Letterbox.Design;

    /// <summary>The whole window in the game's pixels: the frame and its margins.</summary>
    public Vector2 ViewSize => Frame.Window / Frame.Scale;

    /// <summary>Where the design frame sits in the window now.</summary>
    public Letterbox Frame => new(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));

    public bool CloseRequested => closeRequested || Raylib.WindowShouldClose();

    public void RequestClose() => closeRequested = true;

    /// <summary>Whether a scene at rest may be paced down (<see cref="IdleDetector"/>): only when
    /// game time is the wall clock's. A replay or fixed frames keep their pace, since fewer frames
    /// a second would slow the game down against the clock rather than save drawing.</summary>
    public bool IdlePacing { get; set; } = true;

    /// <summary>Frames before this one are shown blank instead of drawn. A screenshot run needs
    /// only the frames it saves (the picture is drawn again from the state when saved), and under
    /// software GL drawing is most of a frame's cost.</summary>
    public int DrawFromFrame { get; set; }

    /// <summary>Longest a frame is shown again instead of drawn, in s: whatever the fingerprint
    /// cannot see (the window uncovered, say) is drawn again within this time.</summary>
    public const double MaxReuseSeconds = 1.0;

    /// <summary>Pixels a frame is drawn at when the resolution is reduced (software GL, or
    /// <c>window.reducedResolution</c>): the window's opening size, 540×960, which llvmpipe fills at
    /// the display's pace with cores to spare (bench/README.md). A larger window gets the picture
    /// scaled up from a frame of its shape with this many pixels.</summary>
    public const float ReducedPixels = DefaultWidth * DefaultHeight;

    /// <summary>The size the scene is drawn at now: the window's, or less when reduced.</summary>
    public Vector2 DrawingSize => DrawingFrame().Window;

    /// <summary>Frames a picture stands still before the trace says so: the sky's clouds step a
    /// pixel every few frames, and a line for each step would only be noise.</summary>
    public const int TracedReuseFrames = 10;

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
            input = true;
        }
        if (Raylib.IsWindowResized())
            input = true;
        placement.Track();
        // Measured here rather than by raylib, whose clock moves only when a frame is drawn and
        // so would count a frame shown again twice.
        var begin = System.Diagnostics.Stopwatch.GetTimestamp();
        var seconds = lastBegin == 0 ? Raylib.GetFrameTime() : (float)((begin - lastBegin) / (double)System.Diagnostics.Stopwatch.Frequency);
        lastBegin = begin;
        return seconds;
    }

    public PointerSample SamplePointer()
    {
        var frame = Frame;
        var sample = Raylib.GetTouchPointCount() > 0
            ? new PointerSample(frame.ToGame(Raylib.GetTouchPosition(0)), true)
            : new PointerSample(frame.ToGame(Raylib.GetMousePosition()), edges.Next(Raylib.IsMouseButtonDown(MouseButton.Left)));
        if (sample != lastPointer)
            input = true;
        lastPointer = sample;
        return sample;
    }

    public void SampleKeys(List<Key> pressed)
    {
        keys.Clear();
        WindowKeys.Sample(keys);
        pressed.AddRange(keys);
        if (keys.Count > 0)
            input = true;
        if (keys.Contains(Key.F11))
            placement.ToggleFullscreen();
    }

    public float SampleWheel()
    {
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
            input = true;
        return wheel;
    }

    public bool? TakeFocusChange()
    {
        var change = focusChange;
        focusChange = null;
        return change;
    }

    /// <summary>Draws the engine and shows the frame: the design frame scaled into the window's
    /// <see cref="Frame"/>, the backdrop filling the margins. When no input came and the picture
    /// would be the one last drawn (<see cref="SceneRenderer.Fingerprint"/>), the window keeps
    /// showing that frame and nothing is drawn or swapped, for at most <see cref="MaxReuseSeconds"/>:
    /// then it is drawn again, unchanged. Once <see cref="TracedReuseFrames"/> frames in a row were
    /// not drawn the trace says so (<c>{"kind":"redraw","reuse":true,"frames":10}</c>), and again
    /// when the picture changes (<c>{"kind":"redraw","reuse":false,"frames":N}</c>, N the frames
    /// not drawn, the first of them on the frame <c>reuse</c> gives minus 9).</summary>
    public void Present(Engine engine)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        var same = engine.Time.FrameCount >= DrawFromFrame && ShowsTheSame(engine);
        if (!same && reused > 0)
        {
            if (reused >= TracedReuseFrames)
                engine.Trace.Write("redraw", ("reuse", false), ("frames", reused));
            reused = 0;
        }
        if (same && (start - lastDrawn) / (double)System.Diagnostics.Stopwatch.Frequency < MaxReuseSeconds)
        {
            // Drawing's frame end is skipped, and with it raylib's reading of the input.
            Raylib.PollInputEvents();
            if (++reused == TracedReuseFrames)
                engine.Trace.Write("redraw", ("reuse", true), ("frames", reused));
        }
        else
        {
            var frame = DrawingFrame();
            var scaled = frame.Window != Frame.Window;
            if (scaled && engine.Time.FrameCount >= DrawFromFrame)
            {
                Raylib.BeginTextureMode(Target(frame.Window));
                renderer.Draw(engine, frame);
                Raylib.EndTextureMode();
            }
            Raylib.BeginDrawing();
            if (engine.Time.FrameCount >= DrawFromFrame)
            {
                if (scaled)
                    ScaleUp(frame.Window);
                else
                    renderer.Draw(engine, frame);
                frameOverlay.Draw(Frame.Window);
                lastDrawn = start;
            }
            else
            {
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                lastFingerprint = null;
            }
            Raylib.EndDrawing();
        }
        Times.AddDraw(System.Diagnostics.Stopwatch.GetTimestamp() - start);
        frameOverlay.TraceToggle(engine.Trace);
        lastPresented = engine;
        TrackIdle(engine);
    }

    /// <summary>Whether the frame last drawn is this one's picture: the same engine, no input,
    /// the same fingerprint (kept for the next frame either way) and no overlay figures.</summary>
    private bool ShowsTheSame(Engine engine)
    {
        var fingerprint = frameOverlay.Shown ? null : renderer.Fingerprint(engine, DrawingFrame());
        var same = fingerprint is not null && fingerprint == lastFingerprint && !input && ReferenceEquals(engine, lastPresented);
        lastFingerprint = fingerprint;
        return same;
    }

    /// <summary>Where the scene is drawn: the window, or a frame of its shape with
    /// <see cref="ReducedPixels"/> when reduced and the window is larger.</summary>
    private Letterbox DrawingFrame()
    {
        var window = Frame.Window;
        var pixels = window.X * window.Y;
        if (!reduce || pixels <= ReducedPixels)
            return Frame;
        var k = MathF.Sqrt(ReducedPixels / pixels);
        return new Letterbox(new Vector2(MathF.Max(1f, MathF.Round(window.X * k)), MathF.Max(1f, MathF.Round(window.Y * k))));
    }

    /// <summary>The render target of <paramref name="size"/>, made again when the size changes.</summary>
    private RenderTexture2D Target(Vector2 size)
    {
        if (target.Id != 0 && target.Texture.Width == (int)size.X && target.Texture.Height == (int)size.Y)
            return target;
        if (target.Id != 0)
            Raylib.UnloadRenderTexture(target);
        target = Raylib.LoadRenderTexture((int)size.X, (int)size.Y);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        return target;
    }

    /// <summary>The reduced frame stretched over the window; opaque, so drawn without blending.</summary>
    private void ScaleUp(Vector2 size)
    {
        var window = Frame.Window;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // A render target's rows run bottom to top.
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, size.X, -size.Y), new Rectangle(0, 0, window.X, window.Y), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Lowers the pace while the scene is at rest (<see cref="IdleDetector"/>); each
    /// change is a trace line: <c>{"kind":"pacing","idle":true,"fps":30}</c>.</summary>
    private void TrackIdle(Engine engine)
    {
        var hadInput = input;
        input = false;
        if (!IdlePacing || !pacer.Paced)
            return;
        if (!ReferenceEquals(engine, idleEngine))
        {
            idleEngine = engine;
            idleWorld = engine.Services.TryGet<PhysicsWorld>();
        }
        var atRest = idleWorld?.AtRest ?? true;
        if (!idle.Update(System.Diagnostics.Stopwatch.GetTimestamp() / (double)System.Diagnostics.Stopwatch.Frequency, hadInput, atRest))
            return;
        pacer.Idle = idle.Idle;
        engine.Trace.Write("pacing", ("idle", idle.Idle), ("fps", pacer.CurrentLimit));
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
        renderer.Draw(engine, Frame);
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
        placement.Remember();
        MouseButtonHook.Remove(edges);
        renderer.Dispose();
        if (target.Id != 0)
            Raylib.UnloadRenderTexture(target);
        Raylib.CloseWindow();
    }
}
