using System.Numerics;
using Drawbreak.Game.Flow;
using Drawbreak.Game.Pieces;
using Drawbreak.Platform.Content;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Json;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Desktop.Levels;

/// <summary>
/// Part of check-content: nothing a player must see or reach lies under an interface band. In
/// every level the targets (each smash item with all its looks), the friendly figures, the draw
/// areas and the reference stroke must stay between the bands of <see cref="InterfaceBands"/>,
/// measured by their bodies' extents (the bounds of every collider, at the level's start) and,
/// for the stroke, its points; so must every other piece (bombs, movers, levers). No piece
/// reaches past the design frame's left or right edge.
/// </summary>
public static class InterfaceBandCheck
{
    public static IReadOnlyList<ContentProblem> Problems(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var library = content.Library ?? throw new ArgumentException("the content has no levels", nameof(content));
        var bands = InterfaceBands.Of(content);
        var problems = new List<ContentProblem>();
        foreach (var level in library.Levels)
            Add(problems, level, bands);
        return problems;
    }

    /// <summary>The problems of one level of <paramref name="content"/>, as <see cref="Problems(GameContent)"/> finds them.</summary>
    public static IReadOnlyList<ContentProblem> Problems(GameContent content, LevelDefinition level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var problems = new List<ContentProblem>();
        Add(problems, level, InterfaceBands.Of(content));
        return problems;
    }

    private static void Add(List<ContentProblem> problems, LevelDefinition level, InterfaceBands bands)
    {
        foreach (var (what, extents) in Parts(level))
        {
            if (Refusal(what, extents, bands) is { } message)
                problems.Add(new ContentProblem(level.File, "$", message));
        }
        foreach (var (piece, path, extents) in Bodies(level.Template))
        {
            if (SideRefusal(path, extents, bands) is { } message)
                problems.Add(new ContentProblem(level.File, "$", message));
            // Targets and figures are judged against the bands above, with their own names.
            else if (!IsTargetOrFigure(piece) && Refusal($"'{path}'", extents, bands) is { } covered)
                problems.Add(new ContentProblem(level.File, "$", covered));
        }
    }

    /// <summary>Why <paramref name="extents"/> of the object at <paramref name="path"/> is refused
    /// for reaching past the design frame's left or right edge (the player cannot see it there), or null.</summary>
    public static string? SideRefusal(string path, Bounds2D extents, InterfaceBands bands)
    {
        ArgumentNullException.ThrowIfNull(bands);
        const float Slack = 0.001f;
        var span = $"x {extents.Min.X:0.###} to {extents.Max.X:0.###}";
        var keep = $"keep it within x {bands.LeftX:0.###} to {bands.RightX:0.###}";
        if (extents.Min.X < bands.LeftX - Slack)
            return $"'{path}' reaches {span}, past the left edge of the design frame (x < {bands.LeftX:0.###}); move it right or shrink it to {keep}";
        if (extents.Max.X > bands.RightX + Slack)
            return $"'{path}' reaches {span}, past the right edge of the design frame (x > {bands.RightX:0.###}); move it left or shrink it to {keep}";
        return null;
    }

    /// <summary>Every collider of the level's pieces (targets, figures, bombs, movers, levers and
    /// the rest: an object under a component of the pieces' namespace), by its object's path from
    /// the level's root, with its bounds at the level's start. Terrain is not a piece: the ground
    /// and blocks may run on into the margins, where the window shows them on wide screens.</summary>
    private static IEnumerable<(GameObject Piece, string Path, Bounds2D Extents)> Bodies(GameObject root)
    {
        var pieces = new Dictionary<GameObject, Bounds2D>(ReferenceEqualityComparer.Instance);
        var order = new List<GameObject>();
        foreach (var collider in root.GetComponentsInChildren<Collider2D>(includeInactive: true))
        {
            if (PieceOf(collider.GameObject, root) is not { } piece)
                continue;
            var b = BoundsOf(collider);
            if (pieces.TryGetValue(piece, out var all))
            {
                pieces[piece] = all.Union(b);
            }
            else
            {
                pieces[piece] = b;
                order.Add(piece);
            }
        }
        foreach (var piece in order)
            yield return (piece, PathOf(piece, root), pieces[piece]);
    }

    private static bool IsTargetOrFigure(GameObject piece) =>
        piece.GetComponent<SmashSelector>() is not null || piece.GetComponent<Good>() is not null || piece.GetComponent<Watermelon>() is not null;

    /// <summary>The outermost object between <paramref name="go"/> and the level's root that
    /// carries a piece's component (its looks and fragments belong to it), or null.</summary>
    private static GameObject? PieceOf(GameObject go, GameObject root)
    {
        GameObject? piece = null;
        for (var t = go.Transform; t is not null && t.GameObject != root; t = t.Parent)
        {
            foreach (var component in t.GameObject.GetComponents<Component>())
            {
                if (component.GetType().Namespace == typeof(Good).Namespace)
                {
                    piece = t.GameObject;
                    break;
                }
            }
        }
        return piece;
    }

    private static string PathOf(GameObject go, GameObject root)
    {
        var names = new List<string>();
        for (var t = go.Transform; t is not null && t.GameObject != root; t = t.Parent)
            names.Add(t.GameObject.Name);
        names.Reverse();
        return names.Count == 0 ? root.Name : string.Join("/", names);
    }

    /// <summary>Why <paramref name="extents"/> of <paramref name="what"/> is refused, or null.</summary>
    public static string? Refusal(string what, Bounds2D extents, InterfaceBands bands)
    {
        ArgumentNullException.ThrowIfNull(bands);
        var span = $"y {extents.Min.Y:0.###} to {extents.Max.Y:0.###}";
        var keep = $"keep it within y {bands.BottomY:0.###} to {bands.TopY:0.###}";
        // The comparisons are strict, so touching a band is allowed. With bands at y -4 and 4, a
        // part ending at exactly 4 passes, while one from -5 to 5 gets only the top message
        // because that test returns first.
        if (extents.Max.Y > bands.TopY)
            return $"{what} reaches {span}, under the top interface band (y > {bands.TopY:0.###}: {bands.TopParts}); move it down or reshape the level to {keep}";
        if (extents.Min.Y < bands.BottomY)
            return $"{what} reaches {span}, under the bottom interface band (y < {bands.BottomY:0.###}: {bands.BottomParts}); move it up or reshape the level to {keep}";
        return null;
    }

    private static IEnumerable<(string What, Bounds2D Extents)> Parts(LevelDefinition level)
    {
        var root = level.Template;
        var judge = root.GetComponent<LevelManager>();
        // Holds the smash items already measured, compared by reference, so that the watermelon
        // pass below does not report their looks a second time.
        var covered = new HashSet<GameObject>(ReferenceEqualityComparer.Instance);
        // A level without a LevelManager gives an empty loop here; its watermelons are still found
        // by the next one.
        foreach (var item in judge?.smashItems ?? [])
        {
            if (item is not null && Extents(item.GameObject) is { } e)
            {
                covered.Add(item.GameObject);
                yield return ($"target '{item.GameObject.Name}'", e);
            }
        }
        foreach (var target in root.GetComponentsInChildren<Watermelon>(includeInactive: true))
        {
            // Skipped only when the owning selector was measured above; a watermelon under a
            // selector missing from smashItems is still checked by itself.
            if (target.GetComponentInParent<SmashSelector>() is { } owner && covered.Contains(owner.GameObject))
                continue;
            if (Extents(target.GameObject) is { } e)
                yield return ($"target '{target.GameObject.Name}'", e);
        }
        foreach (var figure in root.GetComponentsInChildren<Good>(includeInactive: true))
        {
            if (Extents(figure.GameObject) is { } e)
                yield return ($"figure '{figure.GameObject.Name}'", e);
        }
        var anyView = new Bounds2D(new Vector2(-100f), new Vector2(100f));
        var areas = LevelLayout.Of(level, anyView).DrawAreas;
        for (var i = 0; i < areas.Count; i++)
            yield return ($"draw area {i + 1}", areas[i]);
        if (level.Members.TryGetValue(SolutionFormat.Member, out var solution))
        {
            // Read in full before any yield, because C# forbids yield return inside a try block
            // that has a catch.
            IReadOnlyList<(int Frame, IReadOnlyList<Vector2> Points)> strokes;
            try
            {
                strokes = SolutionFormat.Read(solution, level.File);
            }
            catch (JsonFileException)
            {
                yield break; // reported by the level's own check
            }
            for (var s = 0; s < strokes.Count; s++)
            {
                var points = strokes[s].Points;
                // Starts from the extremes so the first point replaces both: points (1, 2) and (3,
                // -1) give min (1, -1) and max (3, 2). No line width is added.
                var min = points.Aggregate(new Vector2(float.MaxValue), Vector2.Min);
                var max = points.Aggregate(new Vector2(float.MinValue), Vector2.Max);
                yield return ($"reference stroke {s + 1}", new Bounds2D(min, max));
            }
        }
    }

    /// <summary>The union of the bounds of every collider on and under <paramref name="go"/>,
    /// inactive ones included; null without colliders.</summary>
    private static Bounds2D? Extents(GameObject go)
    {
        // Null rather than an empty box marks an object without colliders, and the callers then
        // leave it out.
        Bounds2D? all = null;
        foreach (var collider in go.GetComponentsInChildren<Collider2D>(includeInactive: true))
        {
            var b = BoundsOf(collider);
            all = all is { } a ? a.Union(b) : b;
        }
        return all;
    }

    private static Bounds2D BoundsOf(Collider2D collider)
    {
        // Points go through the full transform first, so rotation, scale and parents count. The
        // pad is added afterwards in world units, which is why callers must scale a radius
        // themselves.
        var t = collider.Transform;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        void Add(Vector2 local, float pad = 0f)
        {
            var p = t.TransformPoint(new Vector3(local, 0f));
            min = Vector2.Min(min, new Vector2(p.X - pad, p.Y - pad));
            max = Vector2.Max(max, new Vector2(p.X + pad, p.Y + pad));
        }
        var scale = t.LossyScale;
        // The larger axis decides, and Abs handles mirrored objects: scale (-2, 1) with radius 0.5
        // pads by 1.
        var radiusScale = MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        switch (collider)
        {
            case BoxCollider2D box:
                var half = box.Size / 2f;
                // All four corners are needed, since under rotation any of them can be the highest
                // or lowest.
                foreach (var corner in new[] { new Vector2(-1, -1), new Vector2(1, -1), new Vector2(1, 1), new Vector2(-1, 1) })
                    Add(box.Offset + corner * half);
                break;
            case CircleCollider2D circle:
                Add(circle.Offset, circle.Radius * radiusScale);
                break;
            case PolygonCollider2D polygon:
                foreach (var p in polygon.Points)
                    Add(new Vector2(p.X, p.Y) + new Vector2(polygon.Offset.X, polygon.Offset.Y));
                break;
            case EdgeCollider2D edge:
                // Padding the points is enough, because each segment lies between its two ends.
                foreach (var p in edge.Points)
                    Add(p + edge.Offset, edge.EffectiveRadius * radiusScale);
                break;
            default:
                // Other collider kinds count as their transform's position alone, which keeps min
                // and max from staying at their inverted starting values.
                Add(Vector2.Zero);
                break;
        }
        return new Bounds2D(min, max);
    }
}
