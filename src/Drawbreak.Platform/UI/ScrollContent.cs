using System.Numerics;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.UI;

/// <summary>
/// A vertical scroll list. The object with this component is the viewport (its <see cref="UIRect"/>
/// clips what is drawn and hit inside it); <see cref="Content"/> (the first child's rect when not
/// set) is pinned to the viewport's top and moved up by <see cref="ScrollPosition"/> reference
/// pixels. With <see cref="LayoutChildren"/> the content's active children are stacked top to
/// bottom, each keeping its own height (SizeDelta.y) and stretched to the content's width less
/// <see cref="Padding"/>, and the content's height becomes their sum. The position is always
/// clamped to 0..(content height − viewport height).
/// </summary>
public sealed class ScrollContent : Component
{
    public UIRect? Content;

    public bool LayoutChildren = true;

    /// <summary>Reference pixels between stacked children.</summary>
    public float Spacing = 16f;

    /// <summary>Reference pixels around the stacked children.</summary>
    public float Padding = 24f;

    /// <summary>Reference pixels per wheel notch.</summary>
    public float WheelStep = 120f;

    /// <summary>Reference pixels the content is scrolled up from its top position.</summary>
    [NotContent]
    public float ScrollPosition { get; private set; }

    public UIRect? ContentRect => Content ?? (Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject.GetComponent<UIRect>() : null);

    /// <summary>Content height in reference pixels after the last layout.</summary>
    [NotContent]
    public float ContentHeight { get; private set; }

    /// <summary>The largest position for the current content and viewport.</summary>
    public float MaxScroll
    {
        get
        {
            var viewport = GetComponent<UIRect>()?.GetCanvasRect();
            return viewport is { } v ? MathF.Max(0f, ContentHeight - v.Size.Y) : 0f;
        }
    }

    /// <summary>Moves the list by <paramref name="delta"/> reference pixels (positive shows later
    /// rows), clamped.</summary>
    public void ScrollBy(float delta) => ScrollTo(ScrollPosition + delta);

    public void ScrollTo(float position)
    {
        Layout();
        ScrollPosition = Math.Clamp(position, 0f, MaxScroll);
        Place();
    }

    /// <summary>Stacks the children and pins the content; runs each frame and before every scroll.</summary>
    public void Layout()
    {
        var content = ContentRect;
        if (content is null)
            return;
        if (LayoutChildren)
        {
            var y = Padding;
            var any = false;
            var children = content.Transform;
            for (var i = 0; i < children.ChildCount; i++)
            {
                var child = children.GetChild(i);
                if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<UIRect>() is not { } r)
                    continue;
                if (any)
                    y += Spacing;
                r.AnchorMin = new Vector2(0f, 1f);
                r.AnchorMax = new Vector2(1f, 1f);
                r.Pivot = new Vector2(0.5f, 1f);
                r.SizeDelta = new Vector2(-2f * Padding, r.SizeDelta.Y);
                r.AnchoredPosition = new Vector2(0f, -y);
                y += r.SizeDelta.Y;
                any = true;
            }
            ContentHeight = y + Padding;
        }
        else
        {
            ContentHeight = content.SizeDelta.Y;
        }
        Place();
    }

    private void Place()
    {
        if (ContentRect is not { } content)
            return;
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, ContentHeight);
        content.AnchoredPosition = new Vector2(0f, ScrollPosition);
    }

    protected internal override void Start() => ScrollTo(ScrollPosition);

    protected internal override void LateUpdate() => ScrollTo(ScrollPosition);
}
