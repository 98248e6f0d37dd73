using System.Numerics;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Pieces;

/// <summary>
/// Moves <see cref="objectToMove"/> around a closed path for ever: the world positions of
/// <see cref="locationTransforms"/> (read when the component is enabled), or <see cref="points"/>
/// as typed when <see cref="usePointsDirectly"/> is set or no way-point objects are given. Each
/// enable starts again at the first segment with the progress it had when it stopped.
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
    }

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
