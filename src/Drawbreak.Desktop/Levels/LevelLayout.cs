using System.Numerics;
using Drawbreak.Game.Flow;
using Drawbreak.Platform.Content;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Desktop.Levels;

/// <summary>
/// What the naive battery aims at in a level, read from its template: the targets (the smash
/// items), the friendly figures, the part of the world the camera shows, and the draw areas of
/// the level's drawer. A drawer has draw areas when one of its components carries a
/// <c>drawAreaColliders</c> array of box colliders (the spline drawer); then every stroke must
/// begin and stay inside one of them, and the battery draws there. The solids are the bounds
/// of the fixed boxes (terrain): the battery draws in the open, as a player does.
/// </summary>
public sealed record LevelLayout(IReadOnlyList<Vector2> Targets, IReadOnlyList<Vector2> Figures, Bounds2D View,
    IReadOnlyList<Bounds2D> DrawAreas, IReadOnlyList<Bounds2D> Solids)
{
    /// <summary>The field name by which a drawer names its draw areas.</summary>
    public const string DrawAreasField = "drawAreaColliders";

    /// <summary>The layout of <paramref name="level"/> seen through a camera showing
    /// <paramref name="view"/>.</summary>
    public static LevelLayout Of(LevelDefinition level, Bounds2D view)
    {
        var judge = level.Template.GetComponent<LevelManager>()
            ?? throw new InvalidDataException($"{level.File}: the level's root has no LevelManager");
        var targets = judge.smashItems.Where(s => s is not null).Select(s => Flat(s.Transform.Position)).ToList();
        var figures = judge.goodWatermelons.Where(g => g is not null).Select(g => Flat(g.Transform.Position)).ToList();
        return new LevelLayout(targets, figures, view, DrawAreasOf(level.Template), SolidsOf(level.Template));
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

    /// <summary>Boxes that are not triggers and move with no body: the fixed terrain.</summary>
    private static List<Bounds2D> SolidsOf(GameObject template)
    {
        var solids = new List<Bounds2D>();
        foreach (var box in template.GetComponentsInChildren<BoxCollider2D>())
        {
            if (box.IsTrigger || box.GetComponentInParent<Rigidbody2D>() is not null)
                continue;
            solids.Add(BoundsOf(box));
        }
        return solids;
    }

    private static Bounds2D BoundsOf(BoxCollider2D box)
    {
        var half = box.Size / 2;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(1, 1), new Vector2(-1, 1) })
        {
            var p = Flat(box.Transform.TransformPoint(new Vector3(box.Offset + corner * half, 0f)));
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new Bounds2D(min, max);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
