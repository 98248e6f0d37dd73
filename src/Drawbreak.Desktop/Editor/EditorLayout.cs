using System.Numerics;

namespace Drawbreak.Desktop.Editor;

/// <summary>
/// Where the editor window puts its parts at a window size: the tool bar across the top, the
/// status line across the bottom, the palette on the left, the inspector on the right and the
/// level's view between them. Every size works; the side panels take a share of the width
/// within bounds, in pixels.
/// </summary>
public sealed record EditorLayout(Vector2 Window, Rect Toolbar, Rect Palette, Rect View, Rect Inspector, Rect Status)
{
    public const float ToolbarHeight = 34f;
    public const float StatusHeight = 24f;
    public const float PaletteRowHeight = 40f;
    public const float InspectorRowHeight = 20f;
    public const float ToolButtonWidth = 72f;

    /// <summary>The tool bar's buttons, in order.</summary>
    public static readonly string[] Tools = ["Save", "Undo", "Redo", "Snap", "Copy", "Delete", "Play", "Verify", "Help"];

    public static EditorLayout Of(Vector2 window)
    {
        var w = MathF.Max(window.X, 1f);
        var h = MathF.Max(window.Y, 1f);
        var palette = Math.Clamp(w * 0.2f, 80f, 220f);
        var inspector = Math.Clamp(w * 0.3f, 140f, 380f);
        // A window too narrow for the panels' least widths shares it out, the level keeping 30 %.
        var sides = palette + inspector;
        if (sides > w * 0.7f)
        {
            palette *= w * 0.7f / sides;
            inspector *= w * 0.7f / sides;
        }
        var top = MathF.Min(ToolbarHeight, h / 4f);
        var bottom = MathF.Min(StatusHeight, h / 4f);
        var middle = h - top - bottom;
        var view = w - palette - inspector;
        return new EditorLayout(window,
            new Rect(0, 0, w, top),
            new Rect(0, top, palette, middle),
            new Rect(palette, top, view, middle),
            new Rect(palette + view, top, inspector, middle),
            new Rect(0, h - bottom, w, bottom));
    }

    /// <summary>Button <paramref name="index"/> of <see cref="Tools"/>; the buttons share the bar
    /// when it is narrower than their width.</summary>
    public Rect Tool(int index)
    {
        var width = MathF.Min(ToolButtonWidth, Toolbar.Width / Tools.Length);
        return new Rect(Toolbar.X + index * width + 2, Toolbar.Y + 3, width - 4, Toolbar.Height - 6);
    }

    public Rect Tool(string name) => Tool(Array.IndexOf(Tools, name));

    /// <summary>Where a play-test shows the game: the largest rectangle of the reference
    /// screen's shape <paramref name="screen"/> centred in the view.</summary>
    public Rect PlayArea(Vector2 screen)
    {
        var aspect = screen.X / MathF.Max(screen.Y, 1f);
        var (w, h) = View.Width / View.Height > aspect ? (View.Height * aspect, View.Height) : (View.Width, View.Width / aspect);
        return new Rect(View.X + (View.Width - w) / 2f, View.Y + (View.Height - h) / 2f, w, h);
    }

    /// <summary>Row <paramref name="row"/> of the palette, scrolled by <paramref name="scroll"/> pixels.</summary>
    public Rect PaletteRow(int row, float scroll = 0f) =>
        new(Palette.X + 2, Palette.Y + 2 + row * PaletteRowHeight - scroll, Palette.Width - 4, PaletteRowHeight - 2);
}
