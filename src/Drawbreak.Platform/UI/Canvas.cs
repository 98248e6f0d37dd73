using System.Numerics;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.UI;

/// <summary>
/// The root of a screen-space interface. Its objects are laid out in reference pixels
/// (<see cref="ReferenceResolution"/>, portrait 1080×1920 by default) and scaled to the screen by
/// <see cref="ScaleMode"/>; the default matches width and height halfway, which on the portrait
/// window and the headless screen is exactly screen/reference, and on a wider or taller window
/// splits the difference. The canvas covers the whole screen: its rect is the screen size divided
/// by the scale. Canvases draw above the world in increasing <see cref="SortOrder"/> (ties in
/// creation order); the later one is on top and is hit first.
/// </summary>
public sealed class Canvas : Component
{
    private int sortOrder;
    private Vector2 referenceResolution = new(1080f, 1920f);
    private CanvasScaleMode scaleMode = CanvasScaleMode.MatchWidthOrHeight;
    private float matchWidthOrHeight = 0.5f;

    public int SortOrder
    {
        get => sortOrder;
        set => Set(ref sortOrder, value);
    }

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => Set(ref referenceResolution, value);
    }

    public CanvasScaleMode ScaleMode
    {
        get => scaleMode;
        set => Set(ref scaleMode, value);
    }

    /// <summary>0 follows the width, 1 the height.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => Set(ref matchWidthOrHeight, value);
    }

    internal long Order => creationOrder;

    /// <summary>Screen pixels per reference pixel on a screen of that size.</summary>
    public float ScaleFor(Vector2 screenSize)
    {
        var wr = screenSize.X / ReferenceResolution.X;
        var hr = screenSize.Y / ReferenceResolution.Y;
        if (ScaleMode == CanvasScaleMode.Fit)
            return MathF.Min(wr, hr);
        var m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, MathF.Log2(wr) * (1f - m) + MathF.Log2(hr) * m);
    }

    public float Scale => ScaleFor(Screen.Of(Engine).Size);

    /// <summary>The whole canvas in canvas units.</summary>
    public CanvasRect RectFor(Vector2 screenSize) => new(Vector2.Zero, screenSize / ScaleFor(screenSize));

    /// <summary>A canvas rectangle in screen pixels.</summary>
    public ScreenRect ToScreen(CanvasRect r, Vector2 screenSize)
    {
        var s = ScaleFor(screenSize);
        return new ScreenRect(r.Min.X * s, screenSize.Y - r.Max.Y * s, r.Size.X * s, r.Size.Y * s);
    }

    /// <summary>A screen point in canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen, Vector2 screenSize)
    {
        var s = ScaleFor(screenSize);
        return new Vector2(screen.X / s, (screenSize.Y - screen.Y) / s);
    }

    /// <summary>Every enabled canvas on an active object, in draw order (bottom first): the list
    /// the engine's <see cref="UIHitTest"/> keeps, rebuilt only when the interface changes.</summary>
    public static IReadOnlyList<Canvas> InDrawOrder(Engine engine) => UIHitTest.Of(engine).Canvases;

    /// <summary>Graphics under this canvas in draw order: depth-first, parents before children,
    /// siblings in order; a nested canvas draws as its own layer and is skipped here. For a canvas
    /// in <see cref="InDrawOrder"/> this is the kept list.</summary>
    public IReadOnlyList<Graphic> GraphicsInDrawOrder()
    {
        if (UIHitTest.Of(Engine).GraphicsOf(this) is { } kept)
            return kept;
        var list = new List<Graphic>();
        CollectGraphics(list);
        return list;
    }

    internal void CollectGraphics(List<Graphic> list) => Collect(GameObject, list, isRoot: true);

    private static void Collect(GameObject go, List<Graphic> list, bool isRoot)
    {
        if (!go.ActiveInHierarchy)
            return;
        if (!isRoot && go.GetComponent<Canvas>() is { Enabled: true })
            return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.IsActiveAndEnabled)
                list.Add(g);
        }
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++)
            Collect(t.GetChild(i).GameObject, list, isRoot: false);
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        owner?.Engine.InvalidateLayout();
    }
}
