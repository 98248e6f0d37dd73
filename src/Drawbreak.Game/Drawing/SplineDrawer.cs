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
/// gains a linear point each time the pointer has moved more than <see cref="PointSpacing"/> from
/// the last one while inside a draw area. Once anchored, a frame goes ahead only while the
/// straight line from the last point to the pointer crosses nothing on <see cref="contactFilter"/>'s
/// layers; from four points on that line of sight is the only gate, and the pointer may leave the
/// draw areas. A release with four points or more makes the shape a dynamic body on the drawn-shape
/// layer and ends drawing for the level; a shorter one is destroyed and the player may draw again.
/// </summary>
public sealed class SplineDrawer : Component, IContentChecked
{
    /// <summary>A point is added only when the pointer is farther than this from the last one, in world units.</summary>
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
        if (GameManager.Live is { IsSettingsOrShopOpen: true })
            return;
        var world2 = mainCam.ScreenToWorldPoint(pointer.Position);
        currentPos = new Vector3(world2, 0f);
        distance = Vector2.Distance(Flat(lastPos), world2);
        if (!CheckDrawAreaColliders())
            return;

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
        }
        else if (distance > PointSpacing)
        {
            var i = shape.GetPointCount();
            if (i >= maxPointsLimit)
            {
                allowDrawing = false;
                Log.Info($"Spline point limit of {maxPointsLimit} reached; drawing stops");
                return;
            }
            lastPoint = currentPos - shape.Transform.Position;
            if (FirstAreaContaining(world2) is not null)
            {
                shape.InsertPointAt(i, lastPoint);
                colPoints.Add(Flat(lastPoint));
                shape.SetTangentMode(i, ShapeTangentMode.Linear);
                shape.Refresh();
                Audio.Live?.PlayPop();
                GameManager.Live?.PlayVibration(PointVibrationMilliseconds);
                lastPos = currentPos;
            }
        }

        if (!secondPointCorrection && shape.GetPointCount() >= 3)
        {
            // The first drawn point takes the place of the template's placeholder point 1.
            secondPointCorrection = true;
            var p0 = shape.GetPosition(0);
            var p2 = shape.GetPosition(2);
            shape.RemovePointAt(2);
            shape.SetPosition(1, new Vector3(p0.X + (p2.X - p0.X), p0.Y + (p2.Y - p0.Y), 0f));
            shape.Refresh();
        }

        // The collider gets the list each frame it changed; giving it an equal list again would
        // only rebuild the same shapes.
        if (collider is not null && colPoints.Count != appliedColliderPoints)
        {
            collider.SetPoints(colPoints);
            appliedColliderPoints = colPoints.Count;
        }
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
            Engine.Destroy(shape.GameObject);
            shapeController = null;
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
