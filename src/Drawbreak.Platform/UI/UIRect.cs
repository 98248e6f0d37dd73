using System.Numerics;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.UI;

/// <summary>
/// Layout of an interface object inside its parent's rectangle (the nearest ancestor with a
/// <see cref="UIRect"/>, or the canvas), in canvas units with y up:
/// the anchors pick a sub-rectangle of the parent (0..1 from its bottom-left; equal anchors make a
/// point), <see cref="SizeDelta"/> is added to that sub-rectangle's size, and the object's
/// <see cref="Pivot"/> (0..1 within itself) sits at the anchors' pivot point moved by
/// <see cref="AnchoredPosition"/>. The transform's local x/y scale then scales the rectangle about
/// the pivot (pop animations); its rotation is not used.
/// </summary>
public sealed class UIRect : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100f, 100f);
    private Vector2 anchoredPosition;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Set(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Set(ref anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => Set(ref pivot, value);
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Set(ref sizeDelta, value);
    }

    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => Set(ref anchoredPosition, value);
    }

    // Kept rectangles (the hit test's) are rebuilt when a value actually changes.
    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field.Equals(value))
            return;
        field = value;
        owner?.Engine.InvalidateLayout();
    }

    /// <summary>The canvas this object lays out in: the nearest enabled one above it (its own
    /// included), or null when it is not under a canvas.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is { Enabled: true } c)
                    return c;
            }
            return null;
        }
    }

    /// <summary>This rectangle in canvas units for a screen of that size; null without a canvas.</summary>
    public CanvasRect? GetCanvasRect(Vector2 screenSize)
    {
        if (GameObject.GetComponent<Canvas>() is { Enabled: true } own)
            return own.RectFor(screenSize);
        var parent = ParentRect(screenSize);
        return parent is { } p ? Place(p) : null;
    }

    public CanvasRect? GetCanvasRect() => GetCanvasRect(Screen.Of(Engine).Size);

    /// <summary>This rectangle in screen pixels; null without a canvas.</summary>
    public ScreenRect? GetScreenRect(Vector2 screenSize) =>
        GetCanvasRect(screenSize) is { } r && Canvas is { } c ? c.ToScreen(r, screenSize) : null;

    public ScreenRect? GetScreenRect() => GetScreenRect(Screen.Of(Engine).Size);

    /// <summary>This rectangle placed in <paramref name="parent"/>.</summary>
    public CanvasRect Place(CanvasRect parent)
    {
        var aMin = parent.PointAt(AnchorMin);
        var aMax = parent.PointAt(AnchorMax);
        var size = aMax - aMin + SizeDelta;
        var pivotPoint = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
        var scale = Transform.LocalScale;
        size *= new Vector2(scale.X, scale.Y);
        return new CanvasRect(pivotPoint - size * Pivot, size);
    }

    private CanvasRect? ParentRect(Vector2 screenSize)
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (go.GetComponent<Canvas>() is { Enabled: true } canvas)
                return canvas.RectFor(screenSize);
            if (go.GetComponent<UIRect>() is { } rect)
                return rect.GetCanvasRect(screenSize);
        }
        return null;
    }
}
