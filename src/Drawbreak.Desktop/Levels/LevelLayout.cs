using System.Numerics;
using Drawbreak.Game.Flow;
using Drawbreak.Game.Pieces;
using Drawbreak.Platform.Content;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Desktop.Levels;

/// <summary>
/// What the naive battery aims at in a level, read from its template: the targets (the smash
/// items), the friendly figures, the part of the world the camera shows, and the draw areas of
/// the level's drawer. A drawer has draw areas when one of its components carries a
/// <c>drawAreaColliders</c> array of box colliders (the spline drawer); then every stroke must
/// begin and stay inside one of them, and the battery draws there. The solids are the shapes
/// of the fixed boxes and discs (terrain): the battery draws in the open, as a player does. The
/// taps are the centres of the level's tap triggers (levers, switches), and the field is where a
/// player can draw in a freehand level: the view between the interface bands.
/// </summary>
public sealed record LevelLayout(IReadOnlyList<Vector2> Targets, IReadOnlyList<Vector2> Figures, Bounds2D View,
    IReadOnlyList<Bounds2D> DrawAreas, IReadOnlyList<TerrainShape> Solids)
{
    /// <summary>Where the level's tap triggers are tapped, in the order of the level's tree.</summary>
    public IReadOnlyList<Vector2> Taps { get; init; } = [];

    /// <summary>The part of the view a freehand stroke can be drawn in (the view when no
    /// interface bands are known).</summary>
    public Bounds2D Field
    {
        get => drawField ?? View;
        init => drawField = value;
    }

    private readonly Bounds2D? drawField;

    /// <summary>The field name by which a drawer names its draw areas.</summary>
    public const string DrawAreasField = "drawAreaColliders";

    /// <summary>The layout of <paramref name="level"/> seen through a camera showing
    /// <paramref name="view"/>.</summary>
    public static LevelLayout Of(LevelDefinition level, Bounds2D view, InterfaceBands? bands = null)
    {
        var judge = level.Template.GetComponent<LevelManager>()
            ?? throw new InvalidDataException($"{level.File}: the level's root has no LevelManager");
        var targets = judge.smashItems.Where(s => s is not null).Select(s => Flat(s.Transform.Position)).ToList();
        var figures = judge.goodWatermelons.Where(g => g is not null).Select(g => Flat(g.Transform.Position)).ToList();
        var taps = level.Template.GetComponentsInChildren<ClickTrigger>(includeInactive: true)
            .Select(t => t.GetComponent<Collider2D>()).OfType<Collider2D>().Select(CentreOf).ToList();
        var layout = new LevelLayout(targets, figures, view, DrawAreasOf(level.Template), SolidsOf(level.Template)) { Taps = taps };
        return bands is null ? layout : layout with
        {
            Field = new Bounds2D(view.Min with { Y = MathF.Max(view.Min.Y, bands.BottomY) }, view.Max with { Y = MathF.Min(view.Max.Y, bands.TopY) }),
        };
    }

    /// <summary>The places the battery drops, scribbles and threads through: the targets, or the
    /// figures in a level without targets (a roof over the friends is the naive try there).</summary>
    public IReadOnlyList<Vector2> Aims => Targets.Count > 0 ? Targets : Figures;

    private static List<Bounds2D> DrawAreasOf(GameObject template)
    {
        var areas = new List<Bounds2D>();
        foreach (var component in template.GetComponentsInChildren<Component>(includeInactive: true))
        {
            if (component.GetType().GetField(DrawAreasField)?.GetValue(component) is not IEnumerable<Collider2D> colliders)
                continue;
            foreach (var collider in colliders)
            {
                if (collider is not BoxCollider2D box)
                    throw new InvalidDataException($"draw area '{collider?.GameObject.Name}' is not a box collider; the level gate draws only in box-shaped areas");
                areas.Add(BoundsOf(box));
            }
        }
        return areas;
    }

    /// <summary>Boxes and discs that are not triggers and move with no body: the fixed terrain.</summary>
    private static List<TerrainShape> SolidsOf(GameObject template)
    {
        var solids = new List<TerrainShape>();
        foreach (var collider in template.GetComponentsInChildren<Collider2D>())
        {
            if (collider.IsTrigger || collider.GetComponentInParent<Rigidbody2D>() is not null)
                continue;
            if (collider is BoxCollider2D box)
                solids.Add(TerrainShape.Polygon(CornersOf(box)));
            else if (collider is CircleCollider2D disc)
            {
                var centre = World(disc.Transform, disc.Offset);
                var reach = MathF.Max(Vector2.Distance(centre, World(disc.Transform, disc.Offset + new Vector2(disc.Radius, 0f))),
                    Vector2.Distance(centre, World(disc.Transform, disc.Offset + new Vector2(0f, disc.Radius))));
                solids.Add(TerrainShape.Disc(centre, reach));
            }
        }
        return solids;
    }

    private static Vector2 CentreOf(Collider2D collider) => collider switch
    {
        BoxCollider2D box => World(box.Transform, box.Offset),
        CircleCollider2D disc => World(disc.Transform, disc.Offset),
        _ => Flat(collider.Transform.Position),
    };

    private static Vector2 World(Transform transform, Vector2 local) => Flat(transform.TransformPoint(new Vector3(local, 0f)));

    private static Vector2[] CornersOf(BoxCollider2D box)
    {
        var half = box.Size / 2;
        return [.. new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(1, 1), new Vector2(-1, 1) }
            .Select(corner => World(box.Transform, box.Offset + corner * half))];
    }

    private static Bounds2D BoundsOf(BoxCollider2D box)
    {
        var corners = CornersOf(box);
        return new Bounds2D(corners.Aggregate(Vector2.Min), corners.Aggregate(Vector2.Max));
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
