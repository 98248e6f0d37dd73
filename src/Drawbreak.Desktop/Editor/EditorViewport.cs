using System.Numerics;

namespace Drawbreak.Desktop.Editor;

/// <summary>
/// How the editor's view maps the world to window pixels: at zoom 1 the part of the world the
/// game shows on its reference screen fits the view with a margin, whatever the view's shape;
/// zoom and pan move from there. World y is up, pixels y down.
/// </summary>
public sealed class EditorViewport(float gameHalfHeight, Vector2 referenceScreen)
{
    /// <summary>Room around the game's view at zoom 1, as a share of it.</summary>
    public const float Margin = 1.08f;

    public const float MinZoom = 0.25f;
    public const float MaxZoom = 8f;

    /// <summary>Half the world size the game's camera shows on the reference screen.</summary>
    public Vector2 GameHalfSize { get; } = new(gameHalfHeight * referenceScreen.X / referenceScreen.Y, gameHalfHeight);

    public Vector2 Center { get; set; }

    public float Zoom { get; private set; } = 1f;

    /// <summary>Half the world height shown in <paramref name="view"/>.</summary>
    public float HalfHeight(Rect view)
    {
        var aspect = view.Height / MathF.Max(view.Width, 1f);
        return MathF.Max(GameHalfSize.Y, GameHalfSize.X * aspect) * Margin / Zoom;
    }

    public float PixelsPerUnit(Rect view) => view.Height / (2f * HalfHeight(view));

    public Vector2 WorldToScreen(Vector2 world, Rect view)
    {
        var d = (world - Center) * PixelsPerUnit(view);
        return new Vector2(view.X + view.Width / 2f + d.X, view.Y + view.Height / 2f - d.Y);
    }

    public Vector2 ScreenToWorld(Vector2 screen, Rect view)
    {
        var ppu = PixelsPerUnit(view);
        return Center + new Vector2(screen.X - view.X - view.Width / 2f, view.Y + view.Height / 2f - screen.Y) / ppu;
    }

    /// <summary>Zooms by <paramref name="factor"/> keeping the world point under <paramref name="screen"/> in place.</summary>
    public void ZoomAt(float factor, Vector2 screen, Rect view)
    {
        var before = ScreenToWorld(screen, view);
        Zoom = Math.Clamp(Zoom * factor, MinZoom, MaxZoom);
        Center += before - ScreenToWorld(screen, view);
    }

    public void Reset()
    {
        Zoom = 1f;
        Center = Vector2.Zero;
    }
}
