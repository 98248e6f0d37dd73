using System.Numerics;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Rendering;

/// <summary>
/// A polyline of constant <see cref="Width"/> with round joins and round caps (the player's
/// stroke, guides). <see cref="Points"/> are in world units when <see cref="UseWorldSpace"/>,
/// otherwise in the object's local space and they move with it.
/// </summary>
public sealed class LineRenderer : Component
{
    public List<Vector2> Points = [];

    /// <summary>Full width in world units.</summary>
    public float Width = 0.2f;

    public Color Color = Color.Black;

    public int SortingOrder;

    public bool UseWorldSpace = true;

    /// <summary>Adds the points, in world units, to <paramref name="results"/> (a list the caller
    /// keeps, so drawing every frame makes no garbage).</summary>
    public void GetWorldPoints(List<Vector2> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (UseWorldSpace)
        {
            results.AddRange(Points);
            return;
        }
        var m = Transform.LocalToWorld;
        foreach (var p in Points)
        {
            var w = Vector3.Transform(new Vector3(p, 0f), m);
            results.Add(new Vector2(w.X, w.Y));
        }
    }

    /// <summary>The drawn width in world units (the object's x scale applies in local space).</summary>
    public float WorldWidth => UseWorldSpace ? Width : Width * MathF.Abs(Transform.LossyScale.X);
}
