using System.Numerics;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Shapes;

namespace Drawbreak.Game.Pieces;

/// <summary>
/// Moves <see cref="objectToMove"/> along the points of a spline shape for ever. The path is the
/// spline's own point coordinates, read each time the component is enabled and used as world
/// positions as they are: it matches the visible shape when the shape's object sits at the world
/// origin, unturned and unscaled. With <see cref="snapToStart"/> the object jumps from the last
/// point back to the first instead of travelling there.
/// </summary>
public sealed class SplineGetter : Component, IContentChecked
{
    public enum MovementType
    {
        /// <summary>Straight segments at <see cref="speed"/> world units per second.</summary>
        MoveTowards = 0,

        /// <summary>Arcs about the world origin, <see cref="speed"/> segments per second.</summary>
        Slerp = 1,
    }

    public SplineShape? splineShapeController;
    public Transform? objectToMove;
    [NotContent] public List<Vector3> points = [];
    [NotContent] public bool startMove;
    public bool snapToStart;
    public float speed;
    public MovementType movement = MovementType.MoveTowards;
    [NotContent] public float current;
    [NotContent] public int currentIndex;
    [NotContent] public int nextIndex;

    protected override void OnEnable()
    {
        points.Clear();
        if (splineShapeController.Exists())
        {
            var shape = splineShapeController!;
            for (var i = 0; i < shape.GetPointCount(); i++)
                points.Add(shape.GetPosition(i));
        }
        startMove = true;
        currentIndex = 0;
        nextIndex = 1;
        Log.Info($"Path follower {Name} started: {points.Count} points");
    }

    public IEnumerable<(string Field, string Problem)> ContentProblems()
    {
        if (objectToMove is null)
            yield return (nameof(objectToMove), "no object to move; set objectToMove to the object that travels the spline");
        if (splineShapeController is null)
            yield return (nameof(splineShapeController), "no spline shape; set splineShapeController to the shape whose points form the path");
        else if (splineShapeController.Points.Count < 2)
            yield return (nameof(splineShapeController), $"the spline of '{splineShapeController.Name}' has {splineShapeController.Points.Count} point(s); a path needs at least two");
    }

    protected override void Update()
    {
        if (!startMove || !objectToMove.Exists())
            return;
        PathMotion.Advance(points, objectToMove!, movement == MovementType.Slerp, snapToStart, speed, Time.DeltaTime,
            ref current, ref currentIndex, ref nextIndex);
    }
}
