using System.Numerics;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Pieces;

/// <summary>
/// The movement shared by the path followers: progress grows by speed × frame time along the
/// segment from point <c>currentIndex</c> to point <c>nextIndex</c>; on reaching its end the next
/// segment starts from progress 0 (any excess is dropped). After the last point the path closes
/// back to the first, or with <c>snapToStart</c> jumps there.
/// </summary>
internal static class PathMotion
{
    /// <summary>Squared distance under which the object counts as arrived, in world units².</summary>
    public const float ArrivedDistanceSquared = 1e-10f;

    public static void Advance(List<Vector3> points, Transform target, bool slerp, bool snapToStart, float speed, float deltaTime,
        ref float current, ref int currentIndex, ref int nextIndex)
    {
        var count = points.Count;
        if (count == 0)
            return;
        current += speed * deltaTime;
        nextIndex = Math.Clamp(nextIndex, 0, count - 1);
        currentIndex = Math.Clamp(currentIndex, 0, count - 1);
        var a = points[currentIndex];
        var b = points[nextIndex];
        var position = slerp ? Slerp(a, b, Math.Clamp(current, 0f, 1f)) : MoveTowards(a, b, current);
        target.Position = position;
        // The position just given, not the one read back: a parent's matrix must not keep the
        // object short of the point for ever.
        if (Vector3.DistanceSquared(position, b) >= ArrivedDistanceSquared)
            return;
        current = 0f;
        if (nextIndex == count - 1)
        {
            if (snapToStart)
            {
                currentIndex = 0;
                nextIndex = 1;
                target.Position = points[0];
            }
            else
            {
                currentIndex = nextIndex;
                nextIndex = 0;
            }
        }
        else
        {
            currentIndex = nextIndex;
            nextIndex++;
        }
    }

    /// <summary>The point <paramref name="maxDistance"/> from <paramref name="a"/> towards
    /// <paramref name="b"/>, never past it; negative distances move away.</summary>
    public static Vector3 MoveTowards(Vector3 a, Vector3 b, float maxDistance)
    {
        var d = b - a;
        var length = d.Length();
        if (length == 0f || length <= maxDistance)
            return b;
        return a + d / length * maxDistance;
    }

    /// <summary>Spherical interpolation of two positions taken as vectors from the origin: the
    /// direction turns along the arc between them and the length changes linearly.</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        var la = a.Length();
        var lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f)
            return Vector3.Lerp(a, b, t);
        var da = a / la;
        var db = b / lb;
        var dot = Math.Clamp(Vector3.Dot(da, db), -1f, 1f);
        var angle = MathF.Acos(dot);
        var length = la + (lb - la) * t;
        if (angle < 1e-5f)
            return Vector3.Normalize(Vector3.Lerp(da, db, t)) * length;
        Vector3 axis;
        if (MathF.PI - angle < 1e-5f)
        {
            // Opposite directions: no single arc; turn about the axis out of the game's plane.
            axis = Vector3.Cross(da, Vector3.UnitZ);
            if (axis.LengthSquared() < 1e-8f)
                axis = Vector3.Cross(da, Vector3.UnitY);
            axis = Vector3.Normalize(Vector3.Cross(axis, da));
        }
        else
        {
            axis = Vector3.Normalize(db - da * dot);
        }
        var turned = da * MathF.Cos(angle * t) + axis * MathF.Sin(angle * t);
        return turned * length;
    }
}
