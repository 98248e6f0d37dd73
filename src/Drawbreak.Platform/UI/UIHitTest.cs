using System.Numerics;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.UI;

/// <summary>
/// Which interface graphics lie under a screen point. Only graphics with
/// <see cref="Graphic.RaycastTarget"/> on active, enabled objects count, and inside a scroll list
/// only the part within its viewport. Order is top-most first: the canvas drawn last first, and
/// within a canvas the graphic drawn last first.
/// <para>The canvases' draw order, each canvas's graphics and the targets' screen rectangles and
/// clips are kept between frames and rebuilt only when the interface changed: the engine's
/// structure (objects or components created, destroyed, activated, enabled, reparented), a
/// layout value (a rectangle, a canvas's scaling, a scale, a raycast flag) or the screen's size.
/// The top-most graphic at a point is kept too, so every caller in a frame (the event system,
/// the drawer asking whether the pointer is over the interface) shares one hit test, and a
/// pointer that stays still over an interface that stays still costs none.</para>
/// </summary>
public sealed class UIHitTest
{
    private static readonly Comparison<Canvas> ByDrawOrder = static (a, b) =>
    {
        var c = a.SortOrder.CompareTo(b.SortOrder);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    };

    private readonly Engine engine;
    private readonly Screen screen;
    private readonly List<Canvas> canvases = [];
    private readonly List<Canvas> found = [];
    // Graphics of canvases[i] in draw order; the lists are reused from build to build.
    private readonly List<List<Graphic>> drawLists = [];
    private readonly List<Target> targets = [];
    private bool built;
    private int structureStamp;
    private int layoutStamp;
    private int screenStamp;
    private bool hasLast;
    private Vector2 lastPoint;
    private Graphic? lastTop;

    public UIHitTest(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        this.engine = engine;
        screen = Screen.Of(engine);
    }

    /// <summary>Hit tests computed so far (queries answered from the kept result not counted).</summary>
    public int HitTestCount { get; private set; }

    /// <summary>Times the draw order and rectangles were rebuilt.</summary>
    public int BuildCount { get; private set; }

    /// <summary>True when the point is over any raycast target: the world behind it must not take
    /// the pointer (a stroke may not start there).</summary>
    public bool IsPointerOverUI(Vector2 screenPosition) => RaycastTop(screenPosition) is not null;

    public Graphic? RaycastTop(Vector2 screenPosition)
    {
        if (Refresh() || !hasLast || lastPoint != screenPosition)
        {
            HitTestCount++;
            lastTop = null;
            foreach (var t in targets)
            {
                if (t.Contains(screenPosition))
                {
                    lastTop = t.Graphic;
                    break;
                }
            }
            lastPoint = screenPosition;
            hasLast = true;
        }
        return lastTop;
    }

    public IReadOnlyList<Graphic> RaycastAll(Vector2 screenPosition)
    {
        Refresh();
        var hits = new List<Graphic>();
        foreach (var t in targets)
        {
            if (t.Contains(screenPosition))
                hits.Add(t.Graphic);
        }
        return hits;
    }

    /// <summary>Every enabled canvas on an active object, in draw order (bottom first). The list is
    /// the kept one: read it, do not hold it across changes of the interface.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            Refresh();
            return canvases;
        }
    }

    /// <summary>The graphics of <paramref name="canvas"/> in draw order (kept, as
    /// <see cref="Canvases"/>); null when the canvas is not one of <see cref="Canvases"/>.</summary>
    internal IReadOnlyList<Graphic>? GraphicsOf(Canvas canvas)
    {
        Refresh();
        var i = canvases.IndexOf(canvas);
        return i >= 0 ? drawLists[i] : null;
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

    /// <summary>Rebuilds what is kept if the interface changed since; true when it did.</summary>
    private bool Refresh()
    {
        if (built && structureStamp == engine.StructureVersion && layoutStamp == engine.LayoutVersion && screenStamp == screen.Version)
            return false;
        BuildCount++;
        found.Clear();
        engine.FindObjectsOfType(found);
        canvases.Clear();
        foreach (var c in found)
        {
            if (c.Enabled)
                canvases.Add(c);
        }
        found.Clear();
        canvases.Sort(ByDrawOrder);
        while (drawLists.Count < canvases.Count)
            drawLists.Add([]);
        for (var i = 0; i < canvases.Count; i++)
        {
            drawLists[i].Clear();
            canvases[i].CollectGraphics(drawLists[i]);
        }
        for (var i = canvases.Count; i < drawLists.Count; i++)
            drawLists[i].Clear();

        var size = screen.Size;
        targets.Clear();
        for (var ci = canvases.Count - 1; ci >= 0; ci--)
        {
            var graphics = drawLists[ci];
            for (var gi = graphics.Count - 1; gi >= 0; gi--)
            {
                var g = graphics[gi];
                if (g.RaycastTarget && g.Rect?.GetScreenRect(size) is { } rect)
                    targets.Add(new Target(g, rect, ClipFor(g, size)));
            }
        }
        built = true;
        structureStamp = engine.StructureVersion;
        layoutStamp = engine.LayoutVersion;
        screenStamp = screen.Version;
        hasLast = false;
        return true;
    }

    /// <summary>The engine's hit test, which the session gives every engine.</summary>
    public static UIHitTest Of(Engine engine) => engine.Services.Get<UIHitTest>();

    private readonly record struct Target(Graphic Graphic, ScreenRect Rect, ScreenRect? Clip)
    {
        public bool Contains(Vector2 p) => Rect.Contains(p) && (Clip is not { } clip || clip.Contains(p));
    }
}
