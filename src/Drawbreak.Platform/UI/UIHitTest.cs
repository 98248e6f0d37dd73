using System.Numerics;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.UI;

/// <summary>
/// Which interface graphics lie under a screen point. Only graphics with
/// <see cref="Graphic.RaycastTarget"/> on active, enabled objects count, and inside a scroll list
/// only the part within its viewport. Order is top-most first: the canvas drawn last first, and
/// within a canvas the graphic drawn last first.
/// </summary>
public sealed class UIHitTest(Engine engine)
{
    /// <summary>True when the point is over any raycast target: the world behind it must not take
    /// the pointer (a stroke may not start there).</summary>
    public bool IsPointerOverUI(Vector2 screenPosition) => RaycastTop(screenPosition) is not null;

    public Graphic? RaycastTop(Vector2 screenPosition)
    {
        var all = RaycastAll(screenPosition);
        return all.Count > 0 ? all[0] : null;
    }

    public IReadOnlyList<Graphic> RaycastAll(Vector2 screenPosition)
    {
        var screen = Screen.Of(engine).Size;
        var hits = new List<Graphic>();
        var canvases = Canvas.InDrawOrder(engine);
        for (var ci = canvases.Count - 1; ci >= 0; ci--)
        {
            var graphics = canvases[ci].GraphicsInDrawOrder();
            for (var gi = graphics.Count - 1; gi >= 0; gi--)
            {
                var g = graphics[gi];
                if (!g.RaycastTarget || g.Rect?.GetScreenRect(screen) is not { } rect)
                    continue;
                if (rect.Contains(screenPosition) && InsideClips(g, screenPosition, screen))
                    hits.Add(g);
            }
        }
        return hits;
    }

    /// <summary>The clip rectangle of scroll viewports above <paramref name="c"/>, or null when nothing clips it.</summary>
    public static ScreenRect? ClipFor(Component c, Vector2 screen)
    {
        ScreenRect? clip = null;
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<ScrollContent>() is { } scroll && scroll.IsActiveAndEnabled
                && scroll.GetComponent<UIRect>()?.GetScreenRect(screen) is { } r)
                clip = clip is { } existing ? existing.Intersect(r) : r;
        }
        return clip;
    }

    private static bool InsideClips(Graphic g, Vector2 p, Vector2 screen) =>
        ClipFor(g, screen) is not { } clip || clip.Contains(p);

    /// <summary>The engine's hit test (registered on first use).</summary>
    public static UIHitTest Of(Engine engine)
    {
        var hit = engine.Services.TryGet<UIHitTest>();
        if (hit is null)
        {
            hit = new UIHitTest(engine);
            engine.Services.Register(hit);
        }
        return hit;
    }
}
