using System.Numerics;
using Drawbreak.Platform.Diagnostics;
using Raylib_cs;

namespace Drawbreak.Desktop.Window;

/// <summary>
/// The window's shape on the desktop: the minimum size, fullscreen (a borderless window over the
/// whole monitor, toggled by F11), and the size, position and fullscreen state remembered across
/// launches (<see cref="WindowMemory"/>). Open the window first; <see cref="Restore"/> then puts
/// it where it was, <see cref="Remember"/> saves it before the window closes.
/// </summary>
internal sealed class WindowPlacement(string? memoryFile, GameLog? log)
{
    /// <summary>Pixels of a restored window kept on the monitor at least, each way.</summary>
    private const int Grip = 100;

    private Vector2 windowedPosition;
    private Vector2 windowedSize;

    public bool Fullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>The size to open at: the remembered one, else <paramref name="width"/>×<paramref name="height"/>.</summary>
    public (int Width, int Height, WindowMemory? Memory) OpeningSize(int width, int height)
    {
        var memory = memoryFile is null || log is null ? null : WindowMemory.Load(memoryFile, log);
        return memory is null ? (width, height, null) : (memory.Width, memory.Height, memory);
    }

    /// <summary>Gives the open window <paramref name="width"/>×<paramref name="height"/>, or the
    /// largest size of that shape that fits its monitor (<see cref="WindowFit"/>).</summary>
    public void OpenAt(int width, int height)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var (w, h) = WindowFit.Fit(width, height, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if ((w, h) != (width, height))
            log?.Info($"Window {width}×{height} does not fit the screen ({Raylib.GetMonitorWidth(monitor)}×{Raylib.GetMonitorHeight(monitor)}): opened at {w}×{h}");
        if ((w, h) != (Raylib.GetScreenWidth(), Raylib.GetScreenHeight()))
            Raylib.SetWindowSize(w, h);
    }

    public void Restore(WindowMemory? memory)
    {
        Raylib.SetWindowMinSize(WindowMemory.MinWidth, WindowMemory.MinHeight);
        if (memory is not null)
        {
            // A place remembered on a monitor that is gone or smaller keeps a grip of the window on this one.
            var monitor = Raylib.GetCurrentMonitor();
            var x = Math.Clamp(memory.X, 0, Math.Max(0, Raylib.GetMonitorWidth(monitor) - Grip));
            var y = Math.Clamp(memory.Y, 0, Math.Max(0, Raylib.GetMonitorHeight(monitor) - Grip));
            Raylib.SetWindowPosition(x, y);
            log?.Info($"Window restored: {Raylib.GetScreenWidth()}×{Raylib.GetScreenHeight()} at {x},{y}{(memory.Fullscreen ? ", fullscreen" : "")}");
        }
        Track();
        if (memory is { Fullscreen: true })
            ToggleFullscreen();
    }

    /// <summary>Keeps the last windowed size and place, so leaving fullscreen (or a launch after
    /// quitting in fullscreen) comes back to them, and holds the minimum size where no window
    /// manager does (the size hint is only a request to one). Call once a frame.</summary>
    public void Track()
    {
        // A minimised window reports no size: it is neither remembered nor held at the minimum.
        if (Fullscreen || Raylib.IsWindowMinimized())
            return;
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        if (width < WindowMemory.MinWidth || height < WindowMemory.MinHeight)
        {
            width = Math.Max(width, WindowMemory.MinWidth);
            height = Math.Max(height, WindowMemory.MinHeight);
            Raylib.SetWindowSize(width, height);
        }
        windowedPosition = Raylib.GetWindowPosition();
        windowedSize = new Vector2(width, height);
    }

    public void ToggleFullscreen()
    {
        Track();
        Raylib.ToggleBorderlessWindowed();
        log?.Info(Fullscreen ? "Fullscreen on" : "Fullscreen off");
    }

    public void Remember()
    {
        if (memoryFile is null || log is null)
            return;
        var fullscreen = Fullscreen;
        Track();
        new WindowMemory((int)windowedPosition.X, (int)windowedPosition.Y,
            Math.Max(WindowMemory.MinWidth, (int)windowedSize.X), Math.Max(WindowMemory.MinHeight, (int)windowedSize.Y), fullscreen)
            .Save(memoryFile, log);
    }
}
