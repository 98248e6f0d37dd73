using System.Numerics;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.UI;

/// <summary>
/// Places the active children of its object in a grid, row by row from the top: each child gets a
/// cell of <see cref="CellSize"/> reference pixels, <see cref="Columns"/> cells a row, the rows
/// centred across the object's width and <see cref="Spacing"/> apart. The pitch of a row is
/// <c>CellSize.Y + Spacing.Y</c>. Children without a <see cref="UIRect"/> are left alone.
/// </summary>
public sealed class GridLayout : Component
{
    public int Columns = 2;

    public Vector2 CellSize = new(100f, 100f);

    public Vector2 Spacing;

    /// <summary>Reference pixels above the first row.</summary>
    public float Top;

    public void Layout()
    {
        var columns = Math.Max(1, Columns);
        var rowWidth = columns * CellSize.X + (columns - 1) * Spacing.X;
        var i = 0;
        for (var c = 0; c < Transform.ChildCount; c++)
        {
            var child = Transform.GetChild(c);
            if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<UIRect>() is not { } r)
                continue;
            var column = i % columns;
            var row = i / columns;
            r.AnchorMin = new Vector2(0.5f, 1f);
            r.AnchorMax = new Vector2(0.5f, 1f);
            r.Pivot = new Vector2(0f, 1f);
            r.SizeDelta = CellSize;
            r.AnchoredPosition = new Vector2(-rowWidth * 0.5f + column * (CellSize.X + Spacing.X), -Top - row * (CellSize.Y + Spacing.Y));
            i++;
        }
    }

    protected internal override void Start() => Layout();

    protected internal override void LateUpdate() => Layout();
}
