using System.Numerics;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Tweening;

/// <summary>
/// A rotation tween as one turn about a fixed axis, so that eased curves that overshoot and
/// incremental loops keep turning the same way. An absolute target is reached the shortest way
/// (at most half a turn); a relative offset of z degrees only turns by exactly that many degrees,
/// whole turns included.
/// </summary>
internal sealed class RotationTrack : TweenTrack
{
    private readonly Transform transform;
    private readonly bool local;
    private readonly Quaternion? endRotation;
    private readonly Vector3 endEuler;
    private readonly bool keepTilt;
    private Quaternion basis = Quaternion.Identity;
    private Quaternion? exactEnd;
    private Vector3 axis = Vector3.UnitZ;
    private float angle;

    private RotationTrack(Transform transform, bool local, Quaternion? endRotation, Vector3 endEuler, bool keepTilt)
    {
        this.transform = transform;
        this.local = local;
        this.endRotation = endRotation;
        this.endEuler = endEuler;
        this.keepTilt = keepTilt;
    }

    public static RotationTrack ToRotation(Transform t, bool local, Quaternion end) => new(t, local, end, default, keepTilt: false);

    public static RotationTrack ToEuler(Transform t, bool local, Vector3 degrees) => new(t, local, null, degrees, keepTilt: false);

    /// <summary>Only the angle about z changes; the x and y angles stay as they are.</summary>
    public static RotationTrack ToAngleZ(Transform t, bool local, float degrees) => new(t, local, null, new Vector3(0f, 0f, degrees), keepTilt: true);

    public override void Begin(bool relative, bool from, float duration)
    {
        var now = Read();
        Quaternion? target = null;
        if (relative)
        {
            if (endRotation is { } offset)
                (axis, angle) = ShortestTurn(offset);
            else if (endEuler.X == 0f && endEuler.Y == 0f)
                (axis, angle) = (Vector3.UnitZ, endEuler.Z * MathF.PI / 180f);
            else
                (axis, angle) = ShortestTurn(Transform.FromEuler(endEuler));
        }
        else
        {
            var goal = endRotation
                ?? (keepTilt ? Transform.FromEuler(TiltOf(now) with { Z = endEuler.Z }) : Transform.FromEuler(endEuler));
            (axis, angle) = ShortestTurn(goal * Quaternion.Inverse(now));
            target = goal;
        }
        basis = now;
        exactEnd = target;
        if (from)
        {
            basis = Turn(1f);
            angle = -angle;
            exactEnd = now;
            Apply(0f);
        }
    }

    public override void Apply(float progress)
    {
        var q = progress == 0f ? basis : progress == 1f && exactEnd is { } end ? end : Turn(progress);
        if (local)
            transform.LocalRotation = q;
        else
            transform.Rotation = q;
    }

    private Quaternion Turn(float progress) =>
        Quaternion.Normalize(Quaternion.CreateFromAxisAngle(axis, angle * progress) * basis);

    private Quaternion Read() => local ? transform.LocalRotation : transform.Rotation;

    private static Vector3 TiltOf(Quaternion q) => Transform.ToEuler(q);

    /// <summary>Axis and angle (radians, 0..π) of a rotation, taking the shorter of its two
    /// quaternion signs.</summary>
    private static (Vector3 Axis, float Angle) ShortestTurn(Quaternion q)
    {
        if (q.W < 0f)
            q = Quaternion.Negate(q);
        var v = new Vector3(q.X, q.Y, q.Z);
        var sine = v.Length();
        if (sine < 1e-7f)
            return (Vector3.UnitZ, 0f);
        return (v / sine, 2f * MathF.Atan2(sine, q.W));
    }
}
