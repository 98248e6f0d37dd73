using System.Numerics;
using System.Runtime.CompilerServices;
using Drawbreak.Desktop.Window;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Services.Ads;
using Drawbreak.Platform.Shapes;
using Drawbreak.Platform.UI;
using Raylib_cs;
using UIImage = Drawbreak.Platform.UI.Image;

namespace Drawbreak.Desktop.Rendering;

internal sealed partial class SceneRenderer
{
    /// <summary>
    /// A hash of everything <see cref="Draw(Engine, Letterbox)"/> would put on the screen now: the
    /// frame's place, the camera, every world item as it would be placed (texture, rectangles,
    /// angle, colour; a scrolling texture to the pixel), lines, ribbons, every canvas graphic with its rectangle and clip, and the
    /// banners. Two equal fingerprints in a row mean the same picture, so the window may show the
    /// last frame again instead of drawing it; null when the picture cannot be told from its
    /// inputs alone (live particles, a full-screen ad or the consent form, whose countdowns run on
    /// their own) or would need a texture not made yet. Reads what drawing reads and issues no
    /// drawing and no rasterisation; allocates nothing.
    /// </summary>
    public long? Fingerprint(Engine engine, Letterbox frame)
    {
        frameOrigin = frame.Origin;
        windowSize = frame.Window;
        // A texture not made yet is a change, and the drawing makes it: looking must not.
        textures.Peeking = true;
        textures.Missed = false;
        try
        {
            var fingerprint = Hash(engine, frame);
            return textures.Missed ? null : fingerprint;
        }
        finally
        {
            textures.Peeking = false;
        }
    }

    private long? Hash(Engine engine, Letterbox frame)
    {
        var screen = frame.Size;
        var h = new HashCode();
        h.Add(frame.Window);
        h.Add(frame.Origin);
        h.Add(screen);
        var camera = Camera.MainOf(engine);
        if (camera is not null && !AddWorld(ref h, engine, camera, screen))
            return null;
        foreach (var canvas in Canvas.InDrawOrder(engine))
            AddCanvas(ref h, canvas, screen);
        if (engine.Services.TryGet<AdScreen>() is { } ads)
        {
            if (ads.FullScreen is not null || ads.Consent is not null)
                return null;
            foreach (var slot in ads.Banners)
            {
                if (!slot.Visible || !slot.Loaded)
                    continue;
                h.Add(RuntimeHelpers.GetHashCode(slot));
                h.Add(slot.Position);
            }
        }
        return h.ToHashCode();
    }

    private bool AddWorld(ref HashCode h, Engine engine, Camera camera, Vector2 screen)
    {
        h.Add(camera.BackgroundColor);
        var ppu = camera.PixelsPerUnit(screen);
        h.Add(ppu);
        h.Add(camera.WorldToScreenPoint(Vector2.Zero, screen));
        h.Add(camera.WorldToScreenPoint(Vector2.One, screen));
        var items = world.Refresh(engine, out _);
        // What a covering backdrop hides is not drawn, so it changes nothing.
        var first = CoveringBackdrop(items, camera, screen, ppu);
        h.Add(first);
        for (var i = first < 0 ? 0 : first; i < items.Count; i++)
        {
            switch (items[i].Renderer)
            {
                case SpriteRenderer { Enabled: true, Sprite: not null } s:
                    h.Add(i);
                    if (Place(s, camera, screen, ppu, out var placed))
                    {
                        h.Add(placed.Texture.Id);
                        AddSource(ref h, placed.Source, placed.Dest);
                        Add(ref h, placed.Dest);
                        h.Add(placed.Origin);
                        h.Add(s.Transform.EulerAngles.Z);
                        h.Add(s.Color);
                    }
                    break;
                case LineRenderer { Enabled: true } l when l.Points.Count > 0:
                    h.Add(i);
                    linePoints.Clear();
                    l.GetWorldPoints(linePoints);
                    foreach (var p in linePoints)
                        h.Add(p);
                    h.Add(l.WorldWidth);
                    h.Add(l.Color);
                    break;
                case ParticleSystem { Enabled: true } p when p.Particles.Count > 0:
                    return false;
                case SplineShape { Enabled: true } r when r.Outline.Count > 0:
                    h.Add(i);
                    AddRibbon(ref h, r);
                    break;
            }
        }
        return true;
    }

    /// <summary>By its fields: raylib's rectangle has no hash of its own, and the runtime's
    /// default for a struct of floats hashes its first field alone.</summary>
    private static void Add(ref HashCode h, Rectangle r)
    {
        h.Add(r.X);
        h.Add(r.Y);
        h.Add(r.Width);
        h.Add(r.Height);
    }

    /// <summary>The texture's part as drawn, its offset (a scrolling texture's) to whole pixels
    /// of the window: a drift of less than a pixel is not a new picture. The sky's clouds scroll
    /// by a fraction of a pixel a frame, so a scene at rest is drawn only when they have moved
    /// by a pixel.</summary>
    private static void AddSource(ref HashCode h, Rectangle source, Rectangle dest)
    {
        h.Add(source.Width);
        h.Add(source.Height);
        h.Add(source.Width == 0f ? source.X : MathF.Round(source.X * dest.Width / source.Width));
        h.Add(source.Height == 0f ? source.Y : MathF.Round(source.Y * dest.Height / source.Height));
    }

    private static void AddRibbon(ref HashCode h, SplineShape r)
    {
        h.Add(r.Transform.LocalToWorld);
        h.Add(r.Transform.LossyScale);
        foreach (var p in r.Outline)
            h.Add(p);
        h.Add(r.FillTriangles.Count);
        h.Add(r.IsOpenEnded);
        h.Add(r.EdgeWidth);
        h.Add(r.EdgeTileLength);
        h.Add(r.EdgeColor);
        h.Add(r.FillColor);
        h.Add(r.EdgeSprite is null ? 0 : RuntimeHelpers.GetHashCode(r.EdgeSprite));
        h.Add(r.FillSprite is null ? 0 : RuntimeHelpers.GetHashCode(r.FillSprite));
    }

    private void AddCanvas(ref HashCode h, Canvas canvas, Vector2 screen)
    {
        var scale = canvas.ScaleFor(screen);
        h.Add(RuntimeHelpers.GetHashCode(canvas));
        foreach (var g in canvas.GraphicsInDrawOrder())
        {
            if (g.Rect?.GetScreenRect(screen) is not { } rect || rect.Width <= 0f || rect.Height <= 0f)
                continue;
            h.Add(RuntimeHelpers.GetHashCode(g));
            h.Add(rect);
            h.Add(UIHitTest.ClipFor(g, screen));
            switch (g)
            {
                case UIImage image:
                    var r = image.ContentRect(rect);
                    h.Add(r);
                    h.Add(image.DrawColor);
                    if (image.Sprite is { } sprite)
                        h.Add(textures.Get(sprite, r.Width, r.Height).Id);
                    h.Add(image.FillMethod);
                    h.Add(image.FillAmount);
                    h.Add(image.FillOrigin);
                    h.Add(image.FillClockwise);
                    break;
                case Text text:
                    h.Add(text.Content);
                    h.Add(text.FontName);
                    h.Add(text.FontSize * scale * (text.Rect?.GetLossyScale(screen).Y ?? 1f));
                    h.Add(text.Alignment);
                    h.Add(text.Spacing);
                    h.Add(text.Wrap);
                    h.Add(text.DrawColor);
                    break;
            }
        }
    }
}
