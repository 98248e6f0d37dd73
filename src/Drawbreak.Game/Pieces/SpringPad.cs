using System.Numerics;
using Drawbreak.Game.Frontend;
using Drawbreak.Platform.Audio;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Pieces;

/// <summary>
/// A pad that launches what lands on its top: when a dynamic body begins touching the pad's
/// collider with the contact's normal within <see cref="LaunchTuning.SpringTopDegrees"/> of the
/// pad's up, its speed into the pad is taken away and <see cref="impulse"/> is given along the
/// pad's up, so every body leaves along the normal with that momentum, however it came down. A
/// body is launched once per contact: it must leave the pad before the pad can launch it again.
/// Each launch squashes <see cref="art"/> for <see cref="LaunchTuning.SpringSquashSeconds"/>,
/// plays <see cref="sound"/> and writes a "spring" trace line.
/// </summary>
public sealed class SpringPad : Component, ICollisionEnter2D, ICollisionExit2D, IContentChecked
{
    /// <summary>The push along the pad's up, in N·s.</summary>
    public float impulse = 10f;

    public AudioClip? sound;

    /// <summary>The drawn spring that squashes on a launch; its scale is its rest shape.</summary>
    public GameObject? art;

    /// <summary>Launches so far.</summary>
    [NotContent] public int launches;

    // Colliders of each body now touching the pad: a body of several colliders is one contact.
    private readonly Dictionary<Rigidbody2D, int> touching = [];
    private float squashLeft;
    private Vector3 artScale = Vector3.One;

    protected override void Start()
    {
        if (art.Exists())
            artScale = art!.Transform.LocalScale;
    }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.Rigidbody is not { BodyType: RigidbodyType2D.Dynamic } body)
            return;
        touching.TryGetValue(body, out var count);
        touching[body] = count + 1;
        if (count > 0 || !OnTop(collision))
            return;
        Launch(body);
    }

    public void OnCollisionExit2D(Collision2D collision)
    {
        if (collision.Rigidbody is not { } body || !touching.TryGetValue(body, out var count))
            return;
        if (count > 1)
            touching[body] = count - 1;
        else
            touching.Remove(body);
    }

    protected override void Update()
    {
        if (squashLeft <= 0f || !art.Exists())
            return;
        squashLeft = MathF.Max(0f, squashLeft - Time.DeltaTime);
        // Down fast, back up with the time left: deepest at the launch.
        var t = squashLeft / LaunchTuning.SpringSquashSeconds;
        var squash = 1f - LaunchTuning.SpringSquashDepth * t;
        art!.Transform.LocalScale = new Vector3(artScale.X * (2f - squash), artScale.Y * squash, artScale.Z);
    }

    private Vector2 Up
    {
        get
        {
            var up = Transform.Up;
            return Vector2.Normalize(new Vector2(up.X, up.Y));
        }
    }

    /// <summary>The other body sits on the pad's top: the pad is pushed down along its own up.</summary>
    private bool OnTop(Collision2D collision)
    {
        if (collision.ContactCount == 0)
            return false;
        var normal = Vector2.Zero;
        for (var i = 0; i < collision.ContactCount; i++)
            normal += collision.GetContact(i).Normal;
        if (normal.LengthSquared() < PieceTuning.SamePointSquaredDistance)
            return false;
        return Vector2.Dot(Vector2.Normalize(normal), -Up) >= MathF.Cos(LaunchTuning.SpringTopDegrees * MathF.PI / 180f);
    }

    private void Launch(Rigidbody2D body)
    {
        var up = Up;
        var velocity = body.Velocity;
        var into = Vector2.Dot(velocity, up);
        if (into < 0f)
            body.Velocity = velocity - up * into;
        body.AddForce(up * impulse, ForceMode2D.Impulse);
        launches++;
        squashLeft = LaunchTuning.SpringSquashSeconds;
        Audio.Live?.PlayOneShotSoundClip(sound);
        Engine.Trace.Write("spring", ("name", Name), ("body", body.Name), ("impulse", impulse));
    }

    /// <summary>An empty field names the pad as a whole.</summary>
    public IEnumerable<(string Field, string Problem)> ContentProblems()
    {
        if (!(impulse > 0f) || !(impulse <= LaunchTuning.SpringMaxImpulse))
            yield return (nameof(impulse), $"a spring pad's impulse must be above 0 and at most {LaunchTuning.SpringMaxImpulse} N·s, not {impulse}");
        if (GetComponent<Collider2D>() is not { } top)
            yield return ("", $"the spring pad '{Name}' has no top to land on; add a BoxCollider2D");
        else if (top.IsTrigger)
            yield return ("", $"the spring pad '{Name}' launches what lands on it, and a trigger is never landed on; clear its collider's IsTrigger");
    }
}
