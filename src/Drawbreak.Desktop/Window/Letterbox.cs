using System.Numerics;

namespace Drawbreak.Desktop.Window;

/// <summary>
/// Where the game's design frame sits in a window of any shape: the largest rectangle of the
/// design's aspect that fits, centred, at whole-pixel offsets. The game always sees the design
/// frame's pixels (<see cref="Design"/>); the window maps the pointer into them and draws the frame
/// scaled into <see cref="Frame"/>, the margins showing the backdrop extended.
/// </summary>
public readonly record struct Letterbox
{
    /// <summary>The design frame, in the game's pixels: portrait 9:16, the canvases' reference.</summary>
    public static readonly Vector2 Design = new(1080, 1920);

    public Letterbox(Vector2 window)
    {
        Window = new Vector2(MathF.Max(1f, window.X), MathF.Max(1f, window.Y));
        Scale = MathF.Min(Window.X / Design.X, Window.Y / Design.Y);
        Size = Design * Scale;
        Origin = new Vector2(MathF.Floor((Window.X - Size.X) * 0.5f), MathF.Floor((Window.Y - Size.Y) * 0.5f));
    }

    /// <summary>The window's drawable size, pixels.</summary>
    public Vector2 Window { get; }

    /// <summary>Window pixels per game pixel.</summary>
    public float Scale { get; }

    /// <summary>The frame's size in window pixels.</summary>
    public Vector2 Size { get; }

    /// <summary>The frame's top-left corner in window pixels.</summary>
    public Vector2 Origin { get; }

    /// <summary>A window position as a position in the game's pixels (outside the frame it lies
    /// outside 0..<see cref="Design"/>).</summary>
    public Vector2 ToGame(Vector2 windowPosition) => (windowPosition - Origin) / Scale;

    /// <summary>A position in the game's pixels as a window position.</summary>
    public Vector2 ToWindow(Vector2 gamePosition) => Origin + (gamePosition * Scale);
}
