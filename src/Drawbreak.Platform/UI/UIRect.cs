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
/// <see cref="AnchoredPosition"/> and by the transform's local x/y position (so that position
/// tweens slide interface objects). The transform's local x/y scale then scales the rectangle
/// about its pivot, children and their texts included, as a scaled parent scales everything in
/// it (pop and pulse animations); its rotation is not used.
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

    protected internal override void Awake()
    {
        Transform.LaysOut = true;
        Engine.InvalidateLayout();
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
    public CanvasRect? GetCanvasRect(Vector2 screenSize) => Layout(screenSize) is { } l ? l.Placed : null;

    public CanvasRect? GetCanvasRect() => GetCanvasRect(Screen.Of(Engine).Size);

    /// <summary>This rectangle in screen pixels; null without a canvas.</summary>
    public ScreenRect? GetScreenRect(Vector2 screenSize) =>
        GetCanvasRect(screenSize) is { } r && Canvas is { } c ? c.ToScreen(r, screenSize) : null;

    public ScreenRect? GetScreenRect() => GetScreenRect(Screen.Of(Engine).Size);

    /// <summary>The product of this object's and its interface ancestors' x/y scales: how much
    /// larger than laid out it is drawn (texts scale their font by it).</summary>
    public Vector2 GetLossyScale(Vector2 screenSize) => Layout(screenSize) is { } l ? Vector2.Abs(l.Scale) : Vector2.One;

    /// <summary>This rectangle placed in <paramref name="parent"/> (an unscaled parent).</summary>
    public CanvasRect Place(CanvasRect parent) => new Frame(parent, Vector2.One, Vector2.Zero).Child(this).Placed;

    /// <summary>Where a rectangle is laid out before the scales of its ancestors, and the map
    /// <c>p × Scale + Offset</c> that those scales (and its own) apply to it.</summary>
    private readonly record struct Frame(CanvasRect Unscaled, Vector2 Scale, Vector2 Offset)
    {
        public CanvasRect Placed
        {
            get
            {
                var a = Unscaled.Min * Scale + Offset;
                var b = (Unscaled.Min + Unscaled.Size) * Scale + Offset;
                var min = Vector2.Min(a, b);
                return new CanvasRect(min, Vector2.Max(a, b) - min);
            }
        }

        /// <summary>The frame of <paramref name="child"/> laid out in this one.</summary>
        public Frame Child(UIRect child)
        {
            var aMin = Unscaled.PointAt(child.AnchorMin);
            var aMax = Unscaled.PointAt(child.AnchorMax);
            var size = aMax - aMin + child.SizeDelta;
            var local = child.Transform.LocalPosition;
            var pivotPoint = aMin + (aMax - aMin) * child.Pivot + child.AnchoredPosition + new Vector2(local.X, local.Y);
            var rect = new CanvasRect(pivotPoint - size * child.Pivot, size);
            var own = new Vector2(child.Transform.LocalScale.X, child.Transform.LocalScale.Y);
            // Scaling about the pivot, then by the ancestors: p → (p·s + pivot·(1 − s))·S + O.
            return new Frame(rect, own * Scale, pivotPoint * (Vector2.One - own) * Scale + Offset);
        }
    }

    private Frame? Layout(Vector2 screenSize)
    {
        if (GameObject.GetComponent<Canvas>() is { Enabled: true } own)
            return new Frame(own.RectFor(screenSize), Vector2.One, Vector2.Zero);
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (go.GetComponent<Canvas>() is { Enabled: true } canvas)
                return new Frame(canvas.RectFor(screenSize), Vector2.One, Vector2.Zero).Child(this);
            if (go.GetComponent<UIRect>() is { } rect)
                return rect.Layout(screenSize) is { } parent ? parent.Child(this) : null;
        }
        return null;
    }
}
