using System.Numerics;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Shapes;

/// <summary>
/// An editable spline drawn as a ribbon: <see cref="EdgeSprite"/> stretched (or tiled every
/// <see cref="EdgeTileLength"/>) along the curve, <see cref="EdgeWidth"/> wide, with round caps on an
/// open shape, and <see cref="FillSprite"/> inside a closed one. Control points are in the object's
/// own frame. Point edits take effect on the drawn outline at <see cref="Refresh"/>; the outline,
/// its length and its bounds are computed here, so a headless game sizes the shape exactly as the
/// window draws it.
///
/// A segment between two <see cref="ShapeTangentMode.Linear"/> points is straight; a
/// <see cref="ShapeTangentMode.Continuous"/> point gives its neighbouring segments a Catmull-Rom
/// tangent, sampled into <see cref="SamplesPerCurve"/> pieces.
/// </summary>
public sealed class SplineShape : Component, IContentChecked
{
    /// <summary>Most control points content may give a shape.</summary>
    public const int MaxContentPoints = 1024;

    /// <summary>Most pieces a curved segment may be sampled into.</summary>
    public const int MaxSamplesPerCurve = 64;

    /// <summary>Most points of a sampled outline: content is refused beyond it, and a shape that
    /// grows past it while played samples its curves more coarsely, so that refreshing (and filling,
    /// whose cost grows with the square of the outline) stays within a frame.</summary>
    public const int MaxOutlinePoints = 4096;

    /// <summary>Control points, in the object's frame (z is kept but not drawn).</summary>
    public List<Vector3> Points = [];

    /// <summary>Tangent mode of each control point; points past the end of the list are linear.</summary>
    public List<ShapeTangentMode> TangentModes = [];

    /// <summary>False closes the outline from the last point back to the first and fills it.</summary>
    public bool IsOpenEnded = true;

    public Sprite? EdgeSprite;

    public Sprite? FillSprite;

    /// <summary>Full width of the edge ribbon, in world units.</summary>
    public float EdgeWidth = 0.25f;

    /// <summary>World units along the curve per repeat of the edge sprite; 0 stretches it once
    /// over the whole length.</summary>
    public float EdgeTileLength;

    public Color EdgeColor = Color.White;

    public Color FillColor = Color.White;

    public int SortingOrder;

    /// <summary>Pieces a curved segment is sampled into.</summary>
    public int SamplesPerCurve = 8;

    private readonly List<Vector2> outline = [];
    private readonly List<int> fillTriangles = [];
    private readonly List<int> earScratch = [];

    /// <summary>The sampled curve as last refreshed, in the object's frame; a closed shape does
    /// not repeat its first sample at the end.</summary>
    public IReadOnlyList<Vector2> Outline => outline;

    /// <summary>Triangles of the filled inside of a closed shape, three indices of
    /// <see cref="Outline"/> each; empty for an open shape.</summary>
    public IReadOnlyList<int> FillTriangles => fillTriangles;

    /// <summary>Length of the refreshed outline along the curve, in world units.</summary>
    public float Length { get; private set; }

    /// <summary>The box around the drawn ribbon (outline grown by half the edge width), in the
    /// object's frame.</summary>
    public Bounds2D LocalBounds { get; private set; }

    protected internal override void Awake() => Refresh();

    public int GetPointCount() => Points.Count;

    public Vector3 GetPosition(int index)
    {
        CheckIndex(index, Points.Count);
        return Points[index];
    }

    public void SetPosition(int index, Vector3 position)
    {
        CheckIndex(index, Points.Count);
        CheckFinite(position);
        Points[index] = position;
    }

    /// <summary>Inserts a linear point before <paramref name="index"/> (at the end when it equals the count).</summary>
    public void InsertPointAt(int index, Vector3 position)
    {
        CheckIndex(index, Points.Count + 1);
        CheckFinite(position);
        PadModes();
        Points.Insert(index, position);
        TangentModes.Insert(index, ShapeTangentMode.Linear);
    }

    public void RemovePointAt(int index)
    {
        CheckIndex(index, Points.Count);
        PadModes();
        Points.RemoveAt(index);
        TangentModes.RemoveAt(index);
    }

    public ShapeTangentMode GetTangentMode(int index)
    {
        CheckIndex(index, Points.Count);
        return index < TangentModes.Count ? TangentModes[index] : ShapeTangentMode.Linear;
    }

    public void SetTangentMode(int index, ShapeTangentMode mode)
    {
        CheckIndex(index, Points.Count);
        if (!Enum.IsDefined(mode))
            throw new ArgumentOutOfRangeException(nameof(mode), mode, "tangent mode must be Linear or Continuous");
        PadModes();
        TangentModes[index] = mode;
    }

    /// <summary>Rebuilds the drawn outline, its length, bounds and fill from the control points.</summary>
    public void Refresh()
    {
        outline.Clear();
        fillTriangles.Clear();
        var n = Points.Count;
        var closed = !IsOpenEnded && n >= 3;
        var segments = closed ? n : n - 1;
        if (n > 0)
            outline.Add(Flat(Points[0]));
        var samples = Math.Clamp(SamplesPerCurve, 1, MaxSamplesPerCurve);
        if (segments > 0 && (long)segments * samples > MaxOutlinePoints)
            samples = Math.Max(1, MaxOutlinePoints / segments);
        for (var s = 0; s < segments; s++)
        {
            var i = s;
            var j = (s + 1) % n;
            var a = Flat(Points[i]);
            var b = Flat(Points[j]);
            var curved = GetTangentMode(i) == ShapeTangentMode.Continuous || GetTangentMode(j) == ShapeTangentMode.Continuous;
            if (curved)
            {
                // Cubic Bézier through a and b; a linear end aims its handle straight at the other end.
                var c1 = a + OutTangent(i, closed) / 3f;
                var c2 = b - InTangent(j, closed) / 3f;
                for (var k = 1; k < samples; k++)
                    outline.Add(Bezier(a, c1, c2, b, k / (float)samples));
            }
            if (!(closed && j == 0))
                outline.Add(b);
        }

        var length = 0f;
        for (var k = 1; k < outline.Count; k++)
            length += Vector2.Distance(outline[k - 1], outline[k]);
        if (closed && outline.Count > 1)
            length += Vector2.Distance(outline[^1], outline[0]);
        Length = length;

        if (outline.Count == 0)
        {
            LocalBounds = default;
        }
        else
        {
            var min = outline[0];
            var max = outline[0];
            foreach (var p in outline)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            var half = new Vector2(MathF.Max(0f, EdgeWidth) * 0.5f);
            LocalBounds = new Bounds2D(min - half, max + half);
        }
        if (closed)
            PolygonTriangulation.EarClip(outline, fillTriangles, earScratch);
    }

    public IEnumerable<(string Field, string Problem)> ContentProblems()
    {
        if (Points.Count > MaxContentPoints)
            yield return (nameof(Points), $"{Points.Count} points; a shape may have at most {MaxContentPoints}");
        if (SamplesPerCurve < 1 || SamplesPerCurve > MaxSamplesPerCurve)
            yield return (nameof(SamplesPerCurve), $"{SamplesPerCurve} pieces per curve; give 1 to {MaxSamplesPerCurve}");
        else if ((long)Points.Count * SamplesPerCurve > MaxOutlinePoints)
            yield return (nameof(SamplesPerCurve), $"{Points.Count} points × {SamplesPerCurve} pieces per curve make an outline of up to {(long)Points.Count * SamplesPerCurve} points; at most {MaxOutlinePoints} (fewer points or pieces)");
    }

    private Vector2 OutTangent(int i, bool closed) =>
        GetTangentMode(i) == ShapeTangentMode.Continuous ? SmoothTangent(i, closed) : Neighbour(i, +1, closed) - Flat(Points[i]);

    private Vector2 InTangent(int i, bool closed) =>
        GetTangentMode(i) == ShapeTangentMode.Continuous ? SmoothTangent(i, closed) : Flat(Points[i]) - Neighbour(i, -1, closed);

    /// <summary>Half the chord between the neighbours; an open end uses itself for the missing one.</summary>
    private Vector2 SmoothTangent(int i, bool closed) => (Neighbour(i, +1, closed) - Neighbour(i, -1, closed)) * 0.5f;

    private Vector2 Neighbour(int i, int step, bool closed)
    {
        var n = Points.Count;
        var k = i + step;
        if (closed)
            k = (k + n) % n;
        else
            k = Math.Clamp(k, 0, n - 1);
        return Flat(Points[k]);
    }

    private static Vector2 Bezier(Vector2 a, Vector2 c1, Vector2 c2, Vector2 b, float t)
    {
        var u = 1f - t;
        return u * u * u * a + 3f * u * u * t * c1 + 3f * u * t * t * c2 + t * t * t * b;
    }

    private void PadModes()
    {
        while (TangentModes.Count < Points.Count)
            TangentModes.Add(ShapeTangentMode.Linear);
        if (TangentModes.Count > Points.Count)
            TangentModes.RemoveRange(Points.Count, TangentModes.Count - Points.Count);
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);

    private void CheckIndex(int index, int count)
    {
        if (index < 0 || index >= count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"spline of '{Name}' has {Points.Count} points");
    }

    private static void CheckFinite(Vector3 p)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            throw new ArgumentOutOfRangeException(nameof(p), p, "a spline point must be finite");
    }
}
