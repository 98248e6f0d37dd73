using System.Numerics;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Drawing;

/// <summary>
/// One drawn line: gathers the stroke's points (world units) into its line renderer and keeps its
/// edge collider an outline band half the line's width to either side of the stroke. After points
/// P1…Pn the band is Rn…R1, L1…Ln (right and left of each point), each pair computed once from
/// its point and that point's predecessor. The object sits at the origin unrotated, so the
/// collider's points are world coordinates.
/// </summary>
public sealed class Line : Component
{
    private static LineState State => GameContext.Current.Get<LineState>();

    /// <summary>Half the line's width, shared by every line of the game: one line is drawn at a time.</summary>
    public static float halfWidth
    {
        get => State.halfWidth;
        set => State.halfWidth = value;
    }

    /// <summary>Normal angle (radians) of the most recently accepted point of any line of the game.</summary>
    public static float angle
    {
        get => State.angle;
        set => State.angle = value;
    }

    [NotContent] public Rigidbody2D? lineBody;
    [NotContent] public EdgeCollider2D? edgeCollider;
    [NotContent] public List<Vector2> polygon2DPoints = [];
    [NotContent] public LineRenderer? mlineRendrer;
    [NotContent] public List<Vector2>? mpoints;

    /// <summary>A point is accepted only farther than this from the last one, in world units.</summary>
    public float minDistance = 0.2f;

    /// <summary>How far the released line's collider may stray from its points to simulate with
    /// fewer, longer pieces along straight runs, in world units (see
    /// <see cref="EdgeCollider2D.MergeTolerance"/>); 0 keeps every piece.</summary>
    public float releasedMergeTolerance = 0.01f;

    /// <summary>Most points one line takes (at the least spacing, 60 world units of stroke): every
    /// point adds pieces to the collider, so this bounds what simulating one line costs.</summary>
    public const int MaxPoints = 300;

    private bool full;

    protected override void Awake()
    {
        mlineRendrer = GetComponent<LineRenderer>();
        lineBody = GetComponent<Rigidbody2D>();
        edgeCollider = GetComponent<EdgeCollider2D>();
        if (mlineRendrer is null || lineBody is null || edgeCollider is null)
            Log.Error($"line '{Name}' needs a LineRenderer, a Rigidbody2D and an EdgeCollider2D on its object; fix the line template");
        halfWidth = (mlineRendrer?.Width ?? 0f) * 0.5f;
        polygon2DPoints = [];
    }

    /// <summary>The line is done: it becomes a dynamic body, its collider merged along straight runs.</summary>
    public void Release()
    {
        if (edgeCollider is not null)
        {
            // Rebuilt whole: the released body's pieces do not depend on how the stroke was drawn.
            edgeCollider.MergeTolerance = releasedMergeTolerance;
            edgeCollider.Rebuild();
        }
        if (lineBody is not null)
            lineBody.BodyType = RigidbodyType2D.Dynamic;
    }

    /// <summary>Offers the pointer's world position as the next point.</summary>
    public void Updateline(Vector2 mousePos)
    {
        if (mpoints is null)
        {
            mpoints = [];
            setPoint(mousePos);
            return;
        }
        if (Vector2.Distance(mpoints[^1], mousePos) <= minDistance)
            return;
        if (mpoints.Count >= MaxPoints)
        {
            if (!full)
                Log.Info($"The line reached its most points ({MaxPoints}); the rest of the stroke is not drawn");
            full = true;
            return;
        }
        setPoint(mousePos);
    }

    private void setPoint(Vector2 newPoint)
    {
        var points = mpoints!;
        points.Add(newPoint);
        var n = points.Count;
        if (mlineRendrer is not null)
        {
            while (mlineRendrer.Points.Count < n)
                mlineRendrer.Points.Add(newPoint);
            if (mlineRendrer.Points.Count > n)
                mlineRendrer.Points.RemoveRange(n, mlineRendrer.Points.Count - n);
            mlineRendrer.Points[n - 1] = newPoint;
        }

        var q = n >= 2 ? points[n - 2] : points[n - 1];
        var dx = newPoint.X - q.X;
        var dy = newPoint.Y - q.Y;
        // atan2(dx, -dy): the normal to the left of the drawing direction. For the first point
        // dx = +0 and -dy = -0, which gives π: its band points lie level beside it.
        var normal = MathF.Atan2(dx, -dy);
        angle = normal;
        var u = new Vector2(MathF.Cos(normal), MathF.Sin(normal));
        var h = halfWidth;
        polygon2DPoints.Add(newPoint + h * u);
        polygon2DPoints.Insert(0, newPoint - h * u);
        edgeCollider?.SetPoints(polygon2DPoints);
    }
}
