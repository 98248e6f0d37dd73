using System.Numerics;

namespace Drawbreak.Platform.Physics;

/// <summary>
/// A line through <see cref="Points"/> (in the object's frame, shifted by <see cref="Offset"/>),
/// realised as a solid: a thin box along each segment and a disc at each point, all of
/// half-thickness <see cref="EdgeRadius"/> (at least <see cref="PhysicsTuning.MinimumEdgeRadius"/>).
/// So a drawn stroke on a dynamic body has real mass and inertia, tips and rolls, and collides
/// with other strokes. <see cref="Points"/> stays exactly the list given; repeated points and
/// segments too short for the solver are simply covered by the discs.
/// </summary>
public sealed class EdgeCollider2D : Collider2D
{
    private List<Vector2> points = [];
    private float edgeRadius;
    private Vector2 offset;

    public List<Vector2> Points
    {
        get => points;
        set
        {
            points = value ?? [];
            MarkGeometryDirty();
        }
    }

    /// <summary>Half the thickness of the line, in m.</summary>
    public float EdgeRadius
    {
        get => edgeRadius;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "edge radius must be a finite number of 0 or more");
            edgeRadius = value;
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

    /// <summary>Replaces the line with a copy of <paramref name="newPoints"/>.</summary>
    public void SetPoints(IReadOnlyList<Vector2> newPoints)
    {
        ArgumentNullException.ThrowIfNull(newPoints);
        Points = [.. newPoints];
    }

    /// <summary>The half-thickness the line is realised with, in m.</summary>
    public float EffectiveRadius => MathF.Max(edgeRadius, PhysicsTuning.MinimumEdgeRadius);

    internal override void BuildShapes(ShapeSink sink)
    {
        var r = EffectiveRadius;
        Vector2? previous = null;
        for (var i = 0; i < points.Count; i++)
        {
            var p = points[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
                throw new ArgumentException($"point {i} ({p}) is not a finite number");
            p += offset;
            if (previous is { } a)
            {
                var d = p - a;
                var length = d.Length();
                if (length < PhysicsTuning.PointWeldDistance)
                    continue;
                if (length >= PhysicsTuning.MinimumSegmentLength)
                    sink.AddBox((a + p) * 0.5f, new Vector2(length * 0.5f, r), MathF.Atan2(d.Y, d.X));
            }
            sink.AddCircle(p, r);
            previous = p;
        }
    }
}
