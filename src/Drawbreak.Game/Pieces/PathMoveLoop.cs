using System.Numerics;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Pieces;

/// <summary>
/// Moves <see cref="objectToMove"/> around a closed path for ever: the world positions of
/// <see cref="locationTransforms"/> (read when the component is enabled), or <see cref="points"/>
/// as typed when <see cref="usePointsDirectly"/> is set or no way-point objects are given. Each
/// enable starts again at the first segment with the progress it had when it stopped. When
/// <see cref="route"/> is set, the whole closed route is drawn into it on enable (arcs sampled
/// every <see cref="PieceTuning.PathRouteArcStepDegrees"/>), so the player sees where the object will go.
/// </summary>
public sealed class PathMoveLoop : Component, IContentChecked
{
    public enum MovementType
    {
        /// <summary>Straight segments at <see cref="speed"/> world units per second.</summary>
        MoveTowards = 0,

        /// <summary>Arcs about the world origin, <see cref="speed"/> segments per second.</summary>
        Slerp = 1,
    }

    public bool usePointsDirectly;
    public Transform[] locationTransforms = [];
    public Transform? objectToMove;
    public List<Vector3> points = [];
    [NotContent] public bool startMove;
    public float speed;
    public MovementType movement = MovementType.MoveTowards;
    [NotContent] public float current;
    [NotContent] public int currentIndex;
    [NotContent] public int nextIndex;
    /// <summary>The line that shows the route (in world units; drawn faintly by its own colour).</summary>
    public LineRenderer? route;

    protected override void OnEnable()
    {
        if (!usePointsDirectly && locationTransforms.Length > 0)
        {
            points.Clear();
            foreach (var t in locationTransforms)
            {
                if (t.Exists())
                    points.Add(t.Position);
            }
        }
        startMove = true;
        currentIndex = 0;
        nextIndex = 1;
        Log.Info($"Path follower {Name} started: {points.Count} points");
        DrawRoute();
    }

    /// <summary>Writes the closed route into <see cref="route"/>: each segment as the object
    /// travels it, back to the first point.</summary>
    private void DrawRoute()
    {
        if (!route.Exists() || points.Count == 0)
            return;
        var line = route!.Points;
        line.Clear();
        line.Add(Flat(points[0]));
        for (var i = 0; i < points.Count; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Count];
            var steps = 1;
            if (movement == MovementType.Slerp && a.Length() > 1e-6f && b.Length() > 1e-6f)
            {
                var cos = Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f);
                steps = Math.Max(1, (int)MathF.Ceiling(MathF.Acos(cos) * 180f / MathF.PI / PieceTuning.PathRouteArcStepDegrees));
            }
            for (var k = 1; k <= steps; k++)
            {
                var t = k / (float)steps;
                line.Add(Flat(movement == MovementType.Slerp ? PathMotion.Slerp(a, b, t) : Vector3.Lerp(a, b, t)));
            }
        }
        route.UseWorldSpace = true;
        Engine.Trace.Write("route", ("by", Name), ("points", line.Count));
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    public IEnumerable<(string Field, string Problem)> ContentProblems()
    {
        if (objectToMove is null)
            yield return (nameof(objectToMove), "no object to move; set objectToMove to the object that travels the path");
        var fromObjects = !usePointsDirectly && locationTransforms.Length > 0;
        var count = fromObjects ? locationTransforms.Length : points.Count;
        if (count < 2)
            yield return (fromObjects ? nameof(locationTransforms) : nameof(points),
                $"a path of {count} point(s); a path needs at least two: list the way-point objects in locationTransforms, or type the points");
    }

    protected override void Update()
    {
        if (!startMove || !objectToMove.Exists())
            return;
        PathMotion.Advance(points, objectToMove!, movement == MovementType.Slerp, snapToStart: false, speed, Time.DeltaTime,
            ref current, ref currentIndex, ref nextIndex);
    }
}
