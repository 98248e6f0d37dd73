using System.Numerics;

namespace Drawbreak.Platform.UI;

/// <summary>A rectangle in canvas units (reference pixels), origin at the canvas's bottom-left, y up.</summary>
public readonly record struct CanvasRect(Vector2 Min, Vector2 Size)
{
    public Vector2 Max => Min + Size;

    /// <summary>The point at <paramref name="normalized"/> (0..1 from the bottom-left).</summary>
    public Vector2 PointAt(Vector2 normalized) => Min + Size * normalized;
}
