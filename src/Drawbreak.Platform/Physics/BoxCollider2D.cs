/*
 * Holds a box's size and offset, whose setters reject only non-finite values and mark the geometry
 * dirty, so that the next Reconcile rebuilds the fixture through BuildShapes.
 */
using System.Numerics;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Physics;

/// <summary>A rectangle of <see cref="Size"/> (m, before the object's scale) centred at <see cref="Offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D, IContentChecked
{
    private Vector2 size = Vector2.One;
    private Vector2 offset;

    public Vector2 Size
    {
        get => size;
        set
        {
            CheckFinite(value, nameof(Size));
            size = value;
            MarkGeometryDirty();
        }
    }

    public Vector2 Offset
    {
        get => offset;
        set
        {
            CheckFinite(value, nameof(Offset));
            offset = value;
            MarkGeometryDirty();
        }
    }

    public IEnumerable<(string Field, string Problem)> ContentProblems()
    {
        if (!(size.X > 0f) || !(size.Y > 0f))
            yield return (nameof(Size), $"the box size [{size.X}, {size.Y}] must be above 0 on both axes");
    }

    internal override void BuildShapes(ShapeSink sink)
    {
        // A zero or negative size gets past the setter and stops here; Realise catches the
        // exception, logs it and leaves the collider out.
        if (!(size.X > 0f) || !(size.Y > 0f))
            throw new ArgumentException($"its size {size} must be above 0 on both axes");
        // Half extents: a 2 by 1 box passes (1, 0.5).
        sink.AddBox(offset, size * 0.5f, 0f);
    }
}
