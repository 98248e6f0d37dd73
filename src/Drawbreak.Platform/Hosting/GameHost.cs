using System.Numerics;
using Drawbreak.Platform.Input;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Hosting;

/// <summary>
/// Owns time and the screen: runs frames of the engine against a backend. Per frame: backend
/// events, the backend's drawable size copied to the engine's <see cref="Screen"/> (the only
/// place that writes it, so a resize reaches the very frame that follows it), the frame's length
/// (a recording's own, else the fixed one, else the measured one), one pointer sample, the keys
/// pressed and the focus change (from the replay or script when given, else the backend),
/// recorded when asked; every press is a "key" trace line, written as the frame begins (stamped
/// with the clock of the frame before); the pointer is offered first to the overlay over the
/// game; then focus changes, the engine's frame, the backend draws and frame observers run
/// (screenshots, stop conditions).
/// </summary>
public sealed class GameHost
{
    private readonly List<Func<int, bool>> frameObservers = [];
    private readonly Screen screen;
    private Vector2 recordedView;
    private readonly IPointerOverlay? overlay;
    private readonly Keyboard keyboard;
    private readonly List<Key> keys = [];

    public GameHost(Engine engine, IFrameBackend backend, HostOptions options)
    {
        Engine = engine;
        Backend = backend;
        Options = options;
        Pointer = engine.Services.TryGet<Pointer>() ?? new Pointer();
        engine.Services.Register(Pointer);
        engine.Services.Register<IFrameBackend>(backend);
        keyboard = engine.Services.TryGet<Keyboard>() ?? new Keyboard();
        engine.Services.Register(keyboard);
        screen = Screen.Of(engine);
        CopyScreenSize();
        overlay = engine.Services.TryGet<IPointerOverlay>();
    }

    public Engine Engine { get; }

    public IFrameBackend Backend { get; }

    public HostOptions Options { get; }

    public Pointer Pointer { get; }

    /// <summary>Called after each frame with its number; returning false stops the run.</summary>
    public void AddFrameObserver(Func<int, bool> observer) => frameObservers.Add(observer);

    /// <summary>Runs frames until the frame limit, a close request or an observer says stop.</summary>
    public void Run()
    {
        while (true)
        {
            if (Options.MaxFrames is { } max && Engine.Time.FrameCount >= max)
                return;
            if (Backend.CloseRequested)
                return;
            if (!StepFrame())
                return;
        }
    }

    /// <summary>Runs one frame; false when an observer asked to stop.</summary>
    public bool StepFrame()
    {
        var measured = Backend.BeginFrame();
        CopyScreenSize();
        var frame = Engine.Time.FrameCount + 1;
        var seconds = Options.FrameTimes?.SecondsOf(frame) ?? Options.FixedFrameSeconds ?? measured;

        var sample = Options.PointerSource?.Sample(frame) ?? Backend.SamplePointer();
        var wheel = Options.PointerSource switch
        {
            null => Backend.SampleWheel(),
            IWheelSource replayed => replayed.WheelOf(frame),
            _ => 0f,
        };
        keys.Clear();
        if (Options.KeySource is { } keySource)
            keySource.Sample(frame, keys);
        else
            Backend.SampleKeys(keys);
        var backendFocus = Backend.TakeFocusChange();
        var focus = Options.FocusSource is { } focusSource ? focusSource.FocusChangeOf(frame) : backendFocus;
        var view = Options.ViewSource is { } viewSource ? viewSource.ViewChangeOf(frame) ?? screen.View : Backend.ViewSize;
        Vector2? viewChange = view != recordedView ? view : null;
        recordedView = view;
        Options.Recorder?.Record(frame, seconds, sample, keys, wheel, focus, viewChange);
        screen.SetView(view);
        foreach (var key in keys)
            Engine.Trace.Write("key", ("key", Keyboard.NameOf(key)));
        keyboard.Update(keys);
        // What lies over the game (a full-screen ad) sees the pointer first; the game then sees it up.
        if (overlay is not null && overlay.Capture(sample, Backend.ScreenSize))
            sample = sample with { Down = false };
        Pointer.Update(sample, wheel);

        if (focus is { } hasFocus)
            Engine.RaiseApplicationFocus(hasFocus);

        Engine.RunFrame(seconds);
        Backend.Present(Engine);

        var keepGoing = true;
        foreach (var observer in frameObservers)
            keepGoing &= observer(Engine.Time.FrameCount);
        return keepGoing;
    }

    /// <summary>The backend's size becomes the screen's. A window reporting no area (minimised on
    /// some desktops) keeps the last size rather than stopping the game.</summary>
    private void CopyScreenSize()
    {
        var size = Backend.ScreenSize;
        if (size.X >= 1f && size.Y >= 1f && float.IsFinite(size.X) && float.IsFinite(size.Y))
            screen.Resize(size.X, size.Y);
    }
}
