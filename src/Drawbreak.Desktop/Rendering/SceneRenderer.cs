using System.Numerics;
using Drawbreak.Desktop.Window;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Services.Ads;
using Drawbreak.Platform.Shapes;
using Drawbreak.Platform.UI;
using Raylib_cs;
using PColor = Drawbreak.Platform.Rendering.Color;
using RColor = Raylib_cs.Color;
using UIImage = Drawbreak.Platform.UI.Image;

namespace Drawbreak.Desktop.Rendering;

/// <summary>
/// Draws an engine's state into the current raylib frame: the main camera's background, then the
/// world (sprites, lines, spline ribbons and particles by sorting order, then creation order),
/// then every canvas in its order, then what the ad SDKs put over the game. In a window of
/// another shape the design frame is drawn at its place in the window (<see cref="Letterbox"/>);
/// the backdrop (sprites at or below <see cref="BackdropSortingOrder"/> that reach the frame's
/// edges) is stretched from its edge pixels over the margins, so the sky has no seam. Only reads components;
/// never changes them. The world's draw order (<see cref="WorldDrawList"/>) and the canvases' are
/// kept and rebuilt only when the scene's structure or a sorting order changes, so drawing an
/// unchanged scene searches nothing, sorts nothing and makes no garbage.
/// </summary>
internal sealed partial class SceneRenderer(FontLibrary fonts) : IDisposable
{
    /// <summary>Behind everything when no camera is enabled.</summary>
    private static readonly PColor NoCameraBackground = PColor.Parse("#2B2D42");

    /// <summary>Sprites sorted at or below this order are the backdrop, extended into the margins.</summary>
    public const int BackdropSortingOrder = -100;

    private readonly TextureCache textures = new();
    // Keyed weakly: a label gone with its scene takes its lines with it.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Text, WrappedText> wrapped = new();
    private readonly FontCache fontCache = new(fonts);
    private readonly WorldDrawList world = new();
    private readonly List<Vector2> linePoints = [];
    private TexturePrewarm? prewarm;
    private AdOverlayRenderer? overlay;
    private RibbonRenderer? ribbons;
    private Vector2 frameOrigin;
    private Vector2 windowSize;

    /// <summary>Draws at the window's origin, the frame filling the window.</summary>
    public void Draw(Engine engine, Vector2 screen) => Draw(engine, new Letterbox(screen));

    /// <summary>Draws the design frame scaled into its place in the window.</summary>
    public void Draw(Engine engine, Letterbox frame)
    {
        var screen = frame.Size;
        frameOrigin = frame.Origin;
        windowSize = frame.Window;
        textures.BeginFrame(engine.Trace, engine.Services.TryGet<SpriteLibrary>());
        var camera = Camera.MainOf(engine);
        (prewarm ??= new TexturePrewarm(textures)).Run(engine, camera, screen);
        Raylib.ClearBackground(ToRaylib(camera?.BackgroundColor ?? NoCameraBackground));
        // Everything below is drawn in the frame's pixels; the 2D camera moves them to the frame.
        Raylib.BeginMode2D(new Camera2D(frameOrigin, Vector2.Zero, 0f, 1f));
        if (camera is not null)
            DrawWorld(engine, camera, screen);
        foreach (var canvas in Canvas.InDrawOrder(engine))
            DrawCanvas(canvas, screen);
        if (engine.Services.TryGet<AdScreen>() is { } ads)
        {
            overlay ??= new AdOverlayRenderer(textures, fontCache);
            var (wl, wt, wr, wb) = WindowEdges;
            overlay.Window = new Rectangle(wl, wt, wr - wl, wb - wt);
            overlay.Draw(ads, engine.Services.TryGet<SpriteLibrary>(), screen);
        }
        Raylib.EndMode2D();
    }

    private void DrawWorld(Engine engine, Camera camera, Vector2 screen)
    {
        var items = world.Refresh(engine, out _);
        var ppu = camera.PixelsPerUnit(screen);
        var first = CoveringBackdrop(items, camera, screen, ppu);
        for (var i = first < 0 ? 0 : first; i < items.Count; i++)
        {
            switch (items[i].Renderer)
            {
                case SpriteRenderer { Enabled: true, Sprite: not null } s:
                    DrawSprite(s, camera, screen, ppu, opaque: i == first);
                    break;
                case LineRenderer { Enabled: true } l when l.Points.Count > 0:
                    DrawLine(l, camera, screen, ppu);
                    break;
                case ParticleSystem { Enabled: true } p when p.Particles.Count > 0:
                    DrawParticles(p, camera, screen, ppu);
                    break;
                case SplineShape { Enabled: true } r when r.Outline.Count > 0:
                    (ribbons ??= new RibbonRenderer(textures)).Draw(r, camera, screen, ppu);
                    break;
            }
        }
    }

    /// <summary>The index of the last backdrop sprite that hides the whole window (fully opaque
    /// art, untinted alpha, upright, reaching every window edge), or -1. Nothing before it can be
    /// seen, so drawing starts there; software GL fills every pixel of every layer it is given,
    /// and a level's own sky over the scene's is a whole window of pixels drawn for nothing.</summary>
    private int CoveringBackdrop(IReadOnlyList<WorldDrawList.Item> items, Camera camera, Vector2 screen, float ppu)
    {
        var found = -1;
        var (wl, wt, wr, wb) = WindowEdges;
        for (var i = 0; i < items.Count && items[i].Order <= BackdropSortingOrder; i++)
        {
            if (items[i].Renderer is not SpriteRenderer { Enabled: true, Sprite: not null } s || s.Color.A < 1f
                || s.Transform.EulerAngles.Z != 0f || !Place(s, camera, screen, ppu, out var placed) || !textures.IsOpaque(placed.Texture))
                continue;
            var left = placed.Dest.X - placed.Origin.X;
            var top = placed.Dest.Y - placed.Origin.Y;
            if (left <= wl && top <= wt && left + placed.Dest.Width >= wr && top + placed.Dest.Height >= wb)
                found = i;
        }
        return found;
    }

    /// <summary>The window's left, top, right and bottom edges in the frame's pixels.</summary>
    private (float Left, float Top, float Right, float Bottom) WindowEdges =>
        (-frameOrigin.X, -frameOrigin.Y, windowSize.X - frameOrigin.X, windowSize.Y - frameOrigin.Y);

    /// <summary>Where and how a sprite is drawn this frame.</summary>
    private readonly record struct PlacedSprite(Texture2D Texture, Rectangle Source, Rectangle Dest, Vector2 Origin);

    private void DrawSprite(SpriteRenderer s, Camera camera, Vector2 screen, float ppu, bool opaque)
    {
        if (!Place(s, camera, screen, ppu, out var placed))
            return;
        if (opaque)
        {
            // Nothing shows through it, so blending would only read back pixels it overwrites.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
        }
        Raylib.DrawTexturePro(placed.Texture, placed.Source, placed.Dest, placed.Origin, -s.Transform.EulerAngles.Z, ToRaylib(s.Color));
        if (opaque)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
    }

    /// <summary>False when the sprite is too small to draw.</summary>
    private bool Place(SpriteRenderer s, Camera camera, Vector2 screen, float ppu, out PlacedSprite placed)
    {
        placed = default;
        var sprite = s.Sprite!;
        var t = s.Transform;
        var p = t.Position;
        var scale = t.LossyScale;
        var flipX = s.FlipX ^ (scale.X < 0f);
        var flipY = s.FlipY ^ (scale.Y < 0f);
        var tile = sprite.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * ppu;
        if (tile.X < 0.5f || tile.Y < 0.5f)
            return false;
        var tiled = s.DrawMode == SpriteDrawMode.Tiled;
        var size = tiled ? s.TiledSize * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * ppu : tile;
        var texture = textures.Get(sprite, tile.X, tile.Y, repeat: tiled);
        var tiles = tiled ? s.TiledSize / sprite.Size : Vector2.One;
        var source = new Rectangle(
            tiled ? s.TextureOffset.X * texture.Width : 0f,
            tiled ? -s.TextureOffset.Y * texture.Height : 0f,
            texture.Width * tiles.X * (flipX ? -1f : 1f),
            texture.Height * tiles.Y * (flipY ? -1f : 1f));
        var at = camera.WorldToScreenPoint(new Vector2(p.X, p.Y), screen);
        var pivot = sprite.Pivot;
        var origin = new Vector2(
            (flipX ? 1f - pivot.X : pivot.X) * size.X,
            (flipY ? pivot.Y : 1f - pivot.Y) * size.Y);
        var dest = new Rectangle(at.X, at.Y, size.X, size.Y);
        if (s.SortingOrder <= BackdropSortingOrder && !tiled && !flipX && !flipY && t.EulerAngles.Z == 0f)
            (source, dest, origin) = ExtendedBackdrop(source, dest, origin, screen);
        placed = new PlacedSprite(texture, source, dest, origin);
        return true;
    }

    /// <summary>A backdrop sprite that reaches an edge of the frame, stretched from its edge
    /// pixels (the texture clamps) to the window's edge on that side. "Reaches" allows a tenth of
    /// the frame, so a camera shake does not open a gap in the margins.</summary>
    private (Rectangle Source, Rectangle Dest, Vector2 Origin) ExtendedBackdrop(Rectangle source, Rectangle dest, Vector2 origin, Vector2 screen)
    {
        var reachX = screen.X * 0.1f;
        var reachY = screen.Y * 0.1f;
        var left = dest.X - origin.X;
        var top = dest.Y - origin.Y;
        var right = left + dest.Width;
        var bottom = top + dest.Height;
        // The window's edges in the frame's pixels.
        var (wl, wt, wr, wb) = WindowEdges;
        var newLeft = left <= reachX ? MathF.Min(left, wl) : left;
        var newTop = top <= reachY ? MathF.Min(top, wt) : top;
        var newRight = right >= screen.X - reachX ? MathF.Max(right, wr) : right;
        var newBottom = bottom >= screen.Y - reachY ? MathF.Max(bottom, wb) : bottom;
        var perX = source.Width / dest.Width;
        var perY = source.Height / dest.Height;
        var src = new Rectangle(
            source.X - ((left - newLeft) * perX),
            source.Y - ((top - newTop) * perY),
            source.Width + ((left - newLeft + newRight - right) * perX),
            source.Height + ((top - newTop + newBottom - bottom) * perY));
        return (src, new Rectangle(newLeft, newTop, newRight - newLeft, newBottom - newTop), Vector2.Zero);
    }

    private void DrawLine(LineRenderer l, Camera camera, Vector2 screen, float ppu)
    {
        var points = linePoints;
        points.Clear();
        l.GetWorldPoints(points);
        for (var i = 0; i < points.Count; i++)
            points[i] = camera.WorldToScreenPoint(points[i], screen);
        var thick = MathF.Max(1f, l.WorldWidth * ppu);
        var color = ToRaylib(l.Color);
        for (var i = 0; i + 1 < points.Count; i++)
            Raylib.DrawLineEx(points[i], points[i + 1], thick, color);
        // Round joins and caps: a disc at every vertex.
        foreach (var pt in points)
            Raylib.DrawCircleV(pt, thick * 0.5f, color);
    }

    private void DrawParticles(ParticleSystem ps, Camera camera, Vector2 screen, float ppu)
    {
        foreach (var p in ps.Particles)
        {
            var size = ps.SizeOf(p) * ppu;
            if (size < 0.5f)
                continue;
            var at = camera.WorldToScreenPoint(p.Position, screen);
            var color = ToRaylib(ps.ColorOf(p));
            if (ps.Sprite is { } sprite)
            {
                var aspect = sprite.SourceSize.Y / sprite.SourceSize.X;
                var w = size;
                var h = size * aspect;
                var texture = textures.Get(sprite, w, h);
                Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height),
                    new Rectangle(at.X, at.Y, w, h), new Vector2(w * 0.5f, h * 0.5f), -p.Rotation, color);
            }
            else
            {
                Raylib.DrawCircleV(at, size * 0.5f, color);
            }
        }
    }

    private void DrawCanvas(Canvas canvas, Vector2 screen)
    {
        var scale = canvas.ScaleFor(screen);
        foreach (var g in canvas.GraphicsInDrawOrder())
        {
            if (g.Rect?.GetScreenRect(screen) is not { } rect || rect.Width <= 0f || rect.Height <= 0f)
                continue;
            var clip = UIHitTest.ClipFor(g, screen);
            if (clip is { } c)
            {
                var visible = c.Intersect(rect);
                if (visible.Width <= 0f || visible.Height <= 0f)
                    continue;
                // The scissor is in window pixels, not moved by the 2D camera.
                Raylib.BeginScissorMode((int)MathF.Floor(c.X + frameOrigin.X), (int)MathF.Floor(c.Y + frameOrigin.Y), (int)MathF.Ceiling(c.Width), (int)MathF.Ceiling(c.Height));
            }
            switch (g)
            {
                case UIImage image:
                    DrawImage(image, CoversFrame(image, rect, screen) ? WindowRect : rect);
                    break;
                case Text text:
                    DrawText(text, rect, scale * (text.Rect?.GetLossyScale(screen).Y ?? 1f));
                    break;
            }
            if (clip is not null)
                Raylib.EndScissorMode();
        }
    }

    /// <summary>A plain tint over the whole frame (the dimming of a panel, pause, a result) is
    /// drawn over the whole window, so the margins are dimmed with the field.</summary>
    private static bool CoversFrame(UIImage image, ScreenRect rect, Vector2 screen) =>
        image.Sprite is null && image.FillMethod == FillMethod.None && rect.X <= 0.5f && rect.Y <= 0.5f
        && rect.X + rect.Width >= screen.X - 0.5f && rect.Y + rect.Height >= screen.Y - 0.5f;

    private ScreenRect WindowRect
    {
        get
        {
            var (l, t, r, b) = WindowEdges;
            return new ScreenRect(l, t, r - l, b - t);
        }
    }

    private void DrawImage(UIImage image, ScreenRect rect)
    {
        var r = image.ContentRect(rect);
        var color = ToRaylib(image.DrawColor);
        Texture2D? texture = image.Sprite is { } sprite ? textures.Get(sprite, r.Width, r.Height) : null;
        if (image.FillMethod == FillMethod.None && texture is { } full)
        {
            Raylib.DrawTexturePro(full, new Rectangle(0, 0, full.Width, full.Height), new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0f, color);
            return;
        }
        var tris = image.FillTriangles();
        if (tris.Count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Begin first: switching the batch's mode resets its texture to the default one.
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.SetTexture(texture?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        foreach (var n in tris)
        {
            Rlgl.TexCoord2f(n.X, 1f - n.Y);
            Rlgl.Vertex2f(r.X + n.X * r.Width, r.Y + (1f - n.Y) * r.Height);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawText(Text text, ScreenRect rect, float scale)
    {
        if (text.Content.Length == 0)
            return;
        var px = text.FontSize * scale;
        if (px < 1f)
            return;
        var (font, _) = fontCache.Get(text.FontName, px);
        var spacing = text.Spacing * scale;
        var column = (int)text.Alignment % 3;
        var row = (int)text.Alignment / 3;
        if (!text.Wrap)
        {
            var size = Raylib.MeasureTextEx(font, text.Content, px, spacing);
            var x = column switch { 0 => rect.X, 1 => rect.X + (rect.Width - size.X) * 0.5f, _ => rect.X + rect.Width - size.X };
            var y = row switch { 0 => rect.Y, 1 => rect.Y + (rect.Height - size.Y) * 0.5f, _ => rect.Y + rect.Height - size.Y };
            Raylib.DrawTextEx(font, text.Content, new Vector2(MathF.Round(x), MathF.Round(y)), px, spacing, ToRaylib(text.DrawColor));
            return;
        }
        var lines = WrappedLines(text, font, px, spacing, rect.Width);
        var lineHeight = px; // raylib's own line advance for '\n' at this size
        var top = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - lines.Count * lineHeight) * 0.5f,
            _ => rect.Y + rect.Height - lines.Count * lineHeight,
        };
        for (var i = 0; i < lines.Count; i++)
        {
            var width = Raylib.MeasureTextEx(font, lines[i], px, spacing).X;
            var x = column switch { 0 => rect.X, 1 => rect.X + (rect.Width - width) * 0.5f, _ => rect.X + rect.Width - width };
            Raylib.DrawTextEx(font, lines[i], new Vector2(MathF.Round(x), MathF.Round(top + i * lineHeight)), px, spacing, ToRaylib(text.DrawColor));
        }
    }

    /// <summary>The text broken at spaces into lines no wider than <paramref name="width"/> (a
    /// single word wider than that keeps a line of its own), kept until the text, size or width
    /// changes so that a still label measures nothing per frame.</summary>
    private List<string> WrappedLines(Text text, Font font, float px, float spacing, float width)
    {
        if (wrapped.TryGetValue(text, out var cached) && cached.Content == text.Content && cached.Px == px && cached.Width == width)
            return cached.Lines;
        var lines = new List<string>();
        foreach (var paragraph in text.Content.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Raylib.MeasureTextEx(font, candidate, px, spacing).X > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else
                    line = candidate;
            }
            lines.Add(line);
        }
        wrapped.AddOrUpdate(text, new WrappedText(text.Content, px, width, lines));
        return lines;
    }

    private sealed record WrappedText(string Content, float Px, float Width, List<string> Lines);

    internal static RColor ToRaylib(PColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    public void Dispose()
    {
        textures.Dispose();
        fontCache.Dispose();
    }
}
