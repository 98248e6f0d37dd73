using Drawbreak.Game.Frontend;
using Drawbreak.Platform.Audio;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Pieces;

/// <summary>
/// A plank on a pivot: the object's own dynamic body turns on its hinge (pinned to the world or
/// to a static body, optionally between angle limits), so a line or body landing on one end
/// drives it down and flings what rests on the other. The swing is physics; this component
/// watches it: each time the plank tips past <see cref="LaunchTuning.SeesawLevelDegrees"/> to
/// the other side it plays <see cref="sound"/> and writes a "seesaw" trace line naming the end
/// that went down.
/// </summary>
public sealed class Seesaw : Component, IContentChecked
{
    public AudioClip? sound;

    /// <summary>The end that is down: −1 left, 1 right, 0 while it has not tipped yet.</summary>
    [NotContent] public int side;

    private HingeJoint2D? hinge;

    protected override void Awake() => hinge = GetComponent<HingeJoint2D>();

    protected override void FixedUpdate()
    {
        if (hinge is null || !hinge.IsConnected)
            return;
        // Counter-clockwise is positive: the left end goes down.
        var angle = hinge.JointAngle;
        var now = angle > LaunchTuning.SeesawLevelDegrees ? -1 : angle < -LaunchTuning.SeesawLevelDegrees ? 1 : side;
        if (now == side)
            return;
        side = now;
        Audio.Live?.PlayOneShotSoundClip(sound);
        Engine.Trace.Write("seesaw", ("name", Name), ("down", side < 0 ? "left" : "right"), ("angle", MathF.Round(angle, 1)));
    }

    /// <summary>An empty field names the seesaw as a whole.</summary>
    public IEnumerable<(string Field, string Problem)> ContentProblems()
    {
        if (GetComponent<Rigidbody2D>() is not { } body)
            yield return ("", $"a seesaw turns its own plank; add a Rigidbody2D (dynamic) to '{Name}'");
        else if (body.BodyType != RigidbodyType2D.Dynamic)
            yield return ("", $"the seesaw '{Name}' must be a dynamic body to turn; set its Rigidbody2D's BodyType to Dynamic");
        if (GetComponent<Collider2D>() is null)
            yield return ("", $"the seesaw '{Name}' has no plank to land on; add a BoxCollider2D");
        if (GetComponent<HingeJoint2D>() is not { } pivot)
        {
            yield return ("", $"the seesaw '{Name}' has no pivot; add a HingeJoint2D (its Anchor is the pivot)");
        }
        else
        {
            if (pivot.ConnectedBody is { BodyType: not RigidbodyType2D.Static })
                yield return ("", $"the seesaw '{Name}' must turn about a fixed point; leave its hinge's ConnectedBody empty (the world) or name a static body");
            if (pivot.UseLimits && !(pivot.LowerAngle <= 0f && pivot.UpperAngle >= 0f && pivot.LowerAngle < pivot.UpperAngle))
                yield return ("", $"the seesaw '{Name}' hinge limits {pivot.LowerAngle}..{pivot.UpperAngle}° must hold its starting pose: LowerAngle ≤ 0 ≤ UpperAngle, LowerAngle < UpperAngle");
        }
    }
}
