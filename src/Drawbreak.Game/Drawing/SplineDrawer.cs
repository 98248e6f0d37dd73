using System.Numerics;
using Drawbreak.Game.Flow;
using Drawbreak.Game.Frontend;
using Drawbreak.Game.Pieces;
using Drawbreak.Platform.Input;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Shapes;

namespace Drawbreak.Game.Drawing;

/// <summary>
/// The spline drawer of a level: a press inside one of <see cref="drawAreaColliders"/> starts a
/// copy of <see cref="shapeTemplate"/>; the shape is anchored at the pointer on the next frame and
/// gains linear points along the pointer's path, <see cref="PointSpacing"/> apart: the path between
/// two pointer samples is taken as straight and a point is put wherever it comes to that distance
/// from the last point, so the shape does not depend on how often the pointer was sampled. A point
/// is kept only inside a draw area. Once anchored, a frame goes ahead only while the straight line
/// from the last point to the pointer crosses nothing on <see cref="contactFilter"/>'s layers, and
/// each point only while the line from the last point to it is clear, so that no stroke of any
/// length reaches across solid terrain; from four points on that line of sight is the only gate
/// of a frame, and the pointer may leave the draw areas. A release with four points or more makes
/// the shape a dynamic body on the drawn-shape layer and ends drawing for the level; a shorter one
/// is destroyed (<see cref="StrokeRefusal"/>) and the player may draw again.
/// </summary>
public sealed class SplineDrawer : Component, IContentChecked
{
    /// <summary>Points are this far apart along the pointer's path, in world units; a point is
    /// due only once the pointer is farther than this from the last one.</summary>
    public const float PointSpacing = 0.5f;

    /// <summary>Where a new shape waits, out of sight, until it is anchored at the pointer.</summary>
    public static readonly Vector3 ParkingPosition = new(100f, 100f, 0f);

    /// <summary>The spline point count from which the line of sight gates drawing.</summary>
    public const int SightLinePoints = 4;

    /// <summary>The fewest spline points a shape keeps on release.</summary>
    public const int MinimumPoints = 4;

    /// <summary>Vibration per added point, in ms.</summary>
    public const long PointVibrationMilliseconds = 20;

    public bool allowDrawing = true;
    public GameObject? shapeTemplate;
    public Collider2D[] drawAreaColliders = [];
    public SplineShape? shapeController;
    public ContactFilter2D contactFilter;
    public ActionEvent OnDrawnEvent = new();
    public float changedMass = -1f;
    public float changedGravity = -1f;

    /// <summary>Shown at the pointer while the line of sight is blocked (the tip of the stroke
    /// cannot reach there); optional.</summary>
    public GameObject? blockedTip;

    /// <summary>Copied where a stroke that is thrown away ended (<see cref="StrokeRefusal"/>); optional.</summary>
    public GameObject? refusedMark;

    [NotContent] public Vector3 lastPos;
    [NotContent] public Vector3 currentPos;
    [NotContent] public Vector3 lastPoint;
    [NotContent] public float distance;
    [NotContent] public bool firstTime = true;
    [NotContent] public bool secondPointCorrection;
    [NotContent] public Camera? mainCam;
    [NotContent] public EdgeCollider2D? collider;
    [NotContent] public List<Vector2> colPoints = [];
    [NotContent] public int maxPointsLimit = 100;
    [NotContent] public bool shiftFromColliders;

    private Pointer? pointer;
    private PhysicsWorld? world;
    private int appliedColliderPoints = -1;
    // Where the pointer's path of this frame starts: the last sample the stroke went through.
    private Vector2 pathFrom;
    private bool pointAdded;
    // The stroke's last frame was held back: the gate refused it, or its next point was refused.
    private bool heldBack;

    /// <summary>True on a frame whose line of sight from the last point to the pointer was blocked.</summary>
    public bool IsSightBlocked { get; private set; }

    protected override void Start()
    {
        mainCam = Camera.MainOf(Engine);
        pointer = Engine.Services.TryGet<Pointer>();
        world = Engine.Services.TryGet<PhysicsWorld>();
        if (mainCam is null)
            Log.Error($"spline drawer '{Name}' found no main camera; nothing can be drawn");
        ShowBlockedTip(false);
    }

    protected override void Update()
    {
        IsSightBlocked = false;
        Draw();
        ShowBlockedTip(IsSightBlocked);
    }

    private void Draw()
    {
        if (!allowDrawing || pointer is null || mainCam is null)
            return;
        // Nothing under an ad, a dialog or a panel reaches the level.
        if (Engine.Interruptions.Any)
            return;
        var world2 = mainCam.ScreenToWorldPoint(pointer.Position);
        currentPos = new Vector3(world2, 0f);
        distance = Vector2.Distance(Flat(lastPos), world2);
        if (!CheckDrawAreaColliders())
        {
            heldBack = true;
            return;
        }
        heldBack = false;

        if (pointer.PressedThisFrame)
        {
            if (!shapeTemplate.Exists())
            {
                Log.Error($"spline drawer '{Name}' has no shape template; set shapeTemplate to the spline shape prefab");
                return;
            }
            var copy = Engine.Instantiate(shapeTemplate!, ParkingPosition, Quaternion.Identity);
            shapeController = copy.GetComponent<SplineShape>();
            if (shapeController is null)
            {
                Log.Error($"the shape template '{shapeTemplate!.Name}' has no SplineShape; the stroke draws nothing");
                Engine.Destroy(copy);
                return;
            }
            firstTime = true;
            secondPointCorrection = false;
            colPoints = [];
            appliedColliderPoints = -1;
            return;
        }

        if (!shapeController.Exists())
            return;
        var shape = shapeController!;
        collider = shape.GetComponent<EdgeCollider2D>();
        if (firstTime)
        {
            shape.Transform.Position = currentPos;
            shape.SetPosition(0, Vector3.Zero);
            colPoints.Add(Vector2.Zero);
            shape.Refresh();
            firstTime = false;
            lastPos = currentPos;
            pathFrom = world2;
        }
        else if (distance > PointSpacing)
        {
            // At the point limit drawing stops, and the points of this frame still reach the collider below.
            pointAdded = false;
            AddPointsAlongPath(shape, world2);
            pathFrom = world2;
            if (pointAdded)
            {
                // One pop and one buzz for the frame's points: several in one frame would only stack.
                Audio.Live?.PlayPop();
                GameManager.Live?.PlayVibration(PointVibrationMilliseconds);
            }
        }
        else
        {
            pathFrom = world2;
        }

        // The collider gets the list each frame it changed; giving it an equal list again would
        // only rebuild the same shapes.
        if (collider is not null && colPoints.Count != appliedColliderPoints)
        {
            collider.SetPoints(colPoints);
            appliedColliderPoints = colPoints.Count;
        }
    }

    /// <summary>Puts points along the pointer's path from <see cref="pathFrom"/> to
    /// <paramref name="to"/>, each <see cref="PointSpacing"/> from the one before, until the pointer
    /// is no farther than that from the last point or a point is refused (outside every draw area,
    /// or out of sight of the last point), or the point limit stops drawing.</summary>
    private void AddPointsAlongPath(SplineShape shape, Vector2 to)
    {
        var from = pathFrom;
        var last = Flat(lastPos);
        while (Vector2.Distance(last, to) > PointSpacing)
        {
            var i = shape.GetPointCount();
            if (i >= maxPointsLimit)
            {
                allowDrawing = false;
                Log.Info($"Spline point limit of {maxPointsLimit} reached; drawing stops");
                return;
            }
            var candidate = NextPointOnPath(last, from, to);
            if (FirstAreaContaining(candidate) is null || !InSightOfLastPoint(candidate))
            {
                heldBack = true;
                return;
            }
            var at = shape.Transform.Position;
            lastPoint = new Vector3(candidate.X - at.X, candidate.Y - at.Y, 0f);
            shape.InsertPointAt(i, lastPoint);
            colPoints.Add(Flat(lastPoint));
            shape.SetTangentMode(i, ShapeTangentMode.Linear);
            CorrectPlaceholder(shape);
            shape.Refresh();
            pointAdded = true;
            lastPos = new Vector3(candidate, 0f);
            last = candidate;
            from = candidate;
        }
    }

    /// <summary>Where the straight path from <paramref name="from"/> to <paramref name="to"/>
    /// leaves the circle of <see cref="PointSpacing"/> around <paramref name="last"/>; when the
    /// path starts outside that circle already (the pointer jumped, or points were refused), the
    /// pointer itself.</summary>
    internal static Vector2 NextPointOnPath(Vector2 last, Vector2 from, Vector2 to)
    {
        var d = to - from;
        var f = from - last;
        var a = Vector2.Dot(d, d);
        var c = Vector2.Dot(f, f) - PointSpacing * PointSpacing;
        if (a <= 1e-12f || c > 0f)
            return to;
        var b = 2f * Vector2.Dot(f, d);
        var t = (-b + MathF.Sqrt(MathF.Max(0f, b * b - 4f * a * c))) / (2f * a);
        return from + Math.Clamp(t, 0f, 1f) * d;
    }

    /// <summary>Every point, from the first drawn one on, must be in sight of the point before it.</summary>
    private bool InSightOfLastPoint(Vector2 point) => SightClear(point);

    /// <summary>The first drawn point takes the place of the template's placeholder point 1.</summary>
    private void CorrectPlaceholder(SplineShape shape)
    {
        if (secondPointCorrection || shape.GetPointCount() < 3)
            return;
        secondPointCorrection = true;
        var p0 = shape.GetPosition(0);
        var p2 = shape.GetPosition(2);
        shape.RemovePointAt(2);
        shape.SetPosition(1, new Vector3(p0.X + (p2.X - p0.X), p0.Y + (p2.Y - p0.Y), 0f));
    }

    protected override void LateUpdate()
    {
        if (!shapeController.Exists())
        {
            shapeController = null;
            return;
        }
        if (pointer is not { ReleasedThisFrame: true })
            return;
        var shape = shapeController!;
        if (shape.GetPointCount() < MinimumPoints)
        {
            Log.Info($"Spline stroke of {shape.GetPointCount()} points discarded");
            var drawn = Math.Max(0, colPoints.Count - 1);
            var reason = drawn == 0 ? StrokeRefusal.Tap : heldBack ? StrokeRefusal.Blocked : StrokeRefusal.Short;
            var at = mainCam is null ? Flat(currentPos) : mainCam.ScreenToWorldPoint(pointer.Position);
            StrokeRefusal.Show(this, "spline", reason, drawn + 1, at, refusedMark);
            Engine.Destroy(shape.GameObject);
            shapeController = null;
            heldBack = false;
            return;
        }

        OnDrawnEvent.Invoke();
        shape.GameObject.Layer = PieceTuning.DrawnShapeLayer;
        var body = shape.GetComponent<Rigidbody2D>();
        collider = shape.GetComponent<EdgeCollider2D>();
        if (collider is not null)
        {
            EdgeColliderCorrection();
            if (body is not null)
            {
                var centre = collider.Bounds.Center;
                var at = shape.Transform.Position;
                body.CenterOfMass = new Vector2(centre.X - at.X, centre.Y - at.Y);
            }
        }
        if (body is not null)
        {
            // -1 is the editor's "leave the template's value"; any other value replaces it.
            if (changedMass != -1f)
                body.Mass = changedMass;
            if (changedGravity != -1f)
                body.GravityScale = changedGravity;
            body.BodyType = RigidbodyType2D.Dynamic;
        }
        Log.Info($"Spline shape finished with {shape.GetPointCount()} points");
        shapeController = null;
        allowDrawing = false;
        if (LevelManager.Live is { } judge)
        {
            var ink = 0f;
            for (var i = 1; i < shape.GetPointCount(); i++)
                ink += Vector3.Distance(shape.GetPosition(i - 1), shape.GetPosition(i));
            judge.AddInk(ink);
            if (judge.hint.Exists())
                judge.hint!.SetActive(false);
            if (judge.useAfterLineDrawn)
                judge.startTotalLevelTime = true;
        }
    }

    /// <summary>The gate of every frame of drawing: once the shape has four points, the line of
    /// sight from its last point alone; before that, a draw area under the pointer and, once the
    /// shape is anchored, the line of sight too, so that no stroke of any length reaches across
    /// solid terrain from one draw area into another.</summary>
    private bool CheckDrawAreaColliders()
    {
        var current = Flat(currentPos);
        var anchored = shapeController.Exists() && !firstTime;
        if (shiftFromColliders && shapeController.Exists() && shapeController!.GetPointCount() >= SightLinePoints)
            return SightClear(current);
        if (FirstAreaContaining(current) is null)
            return false;
        shiftFromColliders = true;
        return !anchored || SightClear(current);
    }

    /// <summary>True when the straight line from the shape's last point to <paramref name="current"/>
    /// crosses nothing on <see cref="contactFilter"/>'s layers; a blocked line logs the blocker.</summary>
    private bool SightClear(Vector2 current)
    {
        var shape = shapeController!;
        // The last drawn point; before the first, the template's placeholder is no point of the stroke.
        var last = colPoints.Count > 0 ? colPoints[^1] : Flat(shape.GetPosition(shape.GetPointCount() - 1));
        var at = shape.Transform.Position;
        var from = new Vector2(at.X + last.X, at.Y + last.Y);
        if (world is null || world.Linecast(from, current, contactFilter.LayerMask.Value).Collider is not { } blocker)
            return true;
        Log.Diagnostic(blocker.GameObject.Name);
        IsSightBlocked = true;
        return false;
    }

    private Collider2D? FirstAreaContaining(Vector2 point)
    {
        foreach (var area in drawAreaColliders)
        {
            if (area.Exists() && area.OverlapPoint(point))
                return area;
        }
        return null;
    }

    /// <summary>Pulls each end of the finished collider chain in by 40 % of its end segment.</summary>
    private void EdgeColliderCorrection()
    {
        var points = new List<Vector2>(collider!.Points);
        var n = points.Count;
        if (n < 2)
            return;
        points[0] = points[0] + 0.4f * (points[1] - points[0]);
        points[n - 1] = points[n - 2] + 0.6f * (points[n - 1] - points[n - 2]);
        collider.SetPoints(points);
    }

    private void ShowBlockedTip(bool blocked)
    {
        if (!blockedTip.Exists())
            return;
        if (blocked)
            blockedTip!.Transform.Position = currentPos;
        if (blockedTip!.ActiveSelf != blocked)
            blockedTip.SetActive(blocked);
    }

    public IEnumerable<(string Field, string Problem)> ContentProblems()
    {
        if (changedMass != -1f && !(changedMass > 0f && float.IsFinite(changedMass)))
            yield return (nameof(changedMass), $"a mass of {changedMass} kg; give a finite mass above 0, or -1 to keep the template's");
        if (!float.IsFinite(changedGravity))
            yield return (nameof(changedGravity), "the gravity scale must be a finite number, or -1 to keep the template's");
        const string field = nameof(shapeTemplate);
        if (shapeTemplate is null)
        {
            yield return (field, "no shape template; set it to the spline shape prefab, such as \"prefab:spline_shape\"");
            yield break;
        }
        var name = shapeTemplate.Name;
        if (shapeTemplate.GetComponent<SplineShape>() is not { } spline)
            yield return (field, $"the shape template '{name}' has no SplineShape on its root object; the stroke is drawn into it");
        else if (spline.Points.Count != 2)
            yield return (field, $"the shape template '{name}' has a spline of {spline.Points.Count} points; it needs exactly two: the start and the placeholder that the first drawn point replaces");
        if (shapeTemplate.GetComponent<EdgeCollider2D>() is null)
            yield return (field, $"the shape template '{name}' has no EdgeCollider2D on its root object; the finished shape collides through it");
        if (shapeTemplate.GetComponent<Rigidbody2D>() is not { } body)
            yield return (field, $"the shape template '{name}' has no Rigidbody2D on its root object; the finished shape falls as one");
        else if (body.BodyType == RigidbodyType2D.Dynamic)
            yield return (field, $"the shape template '{name}' has a dynamic body, which would fall while it is drawn; make it Kinematic");
        if (shapeTemplate.GetComponent<LineDraw>() is null)
            yield return (field, $"the shape template '{name}' has no LineDraw marker; targets and figures would not know the shape as drawn");
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
