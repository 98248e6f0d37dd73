using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using NVector2 = System.Numerics.Vector2;

namespace Drawbreak.Platform.Physics;

/// <summary>
/// Collects a collider's shapes, given in the collider's own (unscaled) frame, as engine shapes in
/// the frame of the body that carries them: scale, the collider's pose relative to the body, and
/// mirroring are applied here. Bad geometry raises <see cref="ArgumentException"/>.
/// </summary>
internal sealed class ShapeSink
{
    private readonly List<Shape> shapes = [];
    private Matrix3x2 map;
    private float density;
    private float radiusScale;
    private bool mirrored;

    public IReadOnlyList<Shape> Shapes => shapes;

    public void Reset(Matrix3x2 toBody, float shapeDensity)
    {
        shapes.Clear();
        map = toBody;
        density = shapeDensity;
        var sx = new NVector2(map.M11, map.M12).Length();
        var sy = new NVector2(map.M21, map.M22).Length();
        radiusScale = MathF.Max(sx, sy);
        mirrored = map.GetDeterminant() < 0f;
        if (!(sx > 0f) || !(sy > 0f) || !float.IsFinite(sx) || !float.IsFinite(sy))
            throw new ArgumentException("its object is scaled to nothing on an axis; give the transform a non-zero scale");
    }

    /// <summary>A convex polygon of 3 to 8 points, counter-clockwise in the collider's frame.</summary>
    public void AddPolygon(ReadOnlySpan<NVector2> points)
    {
        var vertices = new Vertices(points.Length);
        foreach (var p in points)
            vertices.Add(NVector2.Transform(p, map).ToAether());
        if (mirrored)
            vertices.Reverse();
        var area = vertices.GetSignedArea();
        if (!(area > 1e-7f))
            throw new ArgumentException("a piece of its shape has no area; check its size and points");
        try
        {
            shapes.Add(new PolygonShape(vertices, density));
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new ArgumentException($"a piece of its shape is too small or too thin for the solver ({ex.Message})", ex);
        }
    }

    public void AddBox(NVector2 center, NVector2 halfSize, float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        var ax = new NVector2(cos, sin) * halfSize.X;
        var ay = new NVector2(-sin, cos) * halfSize.Y;
        Span<NVector2> corners = [center - ax - ay, center + ax - ay, center + ax + ay, center - ax + ay];
        AddPolygon(corners);
    }

    public void AddCircle(NVector2 center, float radius)
    {
        var r = radius * radiusScale;
        if (!(r > 0f) || !float.IsFinite(r))
            throw new ArgumentException("a circle of it has no radius; give it a radius above 0");
        shapes.Add(new CircleShape(r, density) { Position = NVector2.Transform(center, map).ToAether() });
    }
}
