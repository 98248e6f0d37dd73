/*
 * Keeps a disc's radius and offset; setting either marks the geometry dirty, so that the next
 * Reconcile makes the fixture anew through BuildShapes.
 */
using System.Numerics;

namespace Drawbreak.Platform.Physics;

/// <summary>A disc of <see cref="Radius"/> (m) centred at <see cref="Offset"/>; the object's larger
/// scale axis scales the radius.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radius = 0.5f;
    private Vector2 offset;

    public float Radius
    {
        get => radius;
        set
        {
            // Zero and negative radii pass here and fail only in BuildShapes.
            if (!float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "radius must be finite");
            radius = value;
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

    internal override void BuildShapes(ShapeSink sink)
    {
        // Must be an ArgumentException, the type Realise catches to log the problem and skip this
        // collider.
        if (!(radius > 0f))
            throw new ArgumentException($"its radius {radius} must be above 0");
        sink.AddCircle(offset, radius);
    }
}
