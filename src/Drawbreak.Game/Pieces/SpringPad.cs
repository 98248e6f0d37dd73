using System.Numerics;
using Drawbreak.Game.Frontend;
using Drawbreak.Platform.Audio;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Pieces;

/// <summary>
/// A pad that launches what lands on its top: the first moment a dynamic body touching the pad's
/// collider does so on the top (a contact normal within <see cref="LaunchTuning.SpringTopDegrees"/>
/// of the pad's up: as it lands, or after it slid there from the side), its speed into the pad is
/// taken away and <see cref="impulse"/> is given along the pad's up, so every body leaves along
/// the normal with that momentum, however it came down. A body is launched once per contact: it
/// must leave the pad before the pad can launch it again. Each launch squashes <see cref="art"/>
/// for <see cref="LaunchTuning.SpringSquashSeconds"/>, plays <see cref="sound"/> and writes a
/// "spring" trace line.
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

    /// <summary>Contact points of a waiting body read per physics step.</summary>
    public const int ContactsRead = 8;

    // Colliders of each body now touching the pad: a body of several colliders is one contact.
    private readonly Dictionary<Rigidbody2D, int> touching = [];
    // Bodies touching the pad that it has not launched yet in this contact (touching its side).
    private readonly List<Rigidbody2D> waiting = [];
    private readonly ContactPoint2D[] contacts = new ContactPoint2D[ContactsRead];
    private Collider2D? top;
    private float squashLeft;
    private Vector3 artScale = Vector3.One;

    protected override void Awake() => top = GetComponent<Collider2D>();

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
        if (count > 0)
            return;
        if (OnTop(collision.Contacts))
            Launch(body);
        else
            waiting.Add(body);
    }

    // A body that met the pad's side is launched once it is on the top.
    protected override void FixedUpdate()
    {
        for (var i = waiting.Count - 1; i >= 0; i--)
        {
            var body = waiting[i];
            if (!body.IsAlive)
            {
                waiting.RemoveAt(i);
                continue;
            }
            var n = body.GetContacts(contacts);
            var normal = Vector2.Zero;
            for (var k = 0; k < n; k++)
            {
                // Seen from the body: the normal points from the pad into it.
                if (contacts[k].Collider == top)
                    normal += contacts[k].Normal;
            }
            if (IsUp(normal))
            {
                waiting.RemoveAt(i);
                Launch(body);
            }
        }
    }

    public void OnCollisionExit2D(Collision2D collision)
    {
        if (collision.Rigidbody is not { } body || !touching.TryGetValue(body, out var count))
            return;
        if (count > 1)
        {
            touching[body] = count - 1;
            return;
        }
        touching.Remove(body);
        waiting.Remove(body);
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

    /// <summary>The other body sits on the pad's top: the pad is pushed down along its own up
    /// (the contacts are seen from the pad).</summary>
    private bool OnTop(IReadOnlyList<ContactPoint2D> seenFromPad)
    {
        var normal = Vector2.Zero;
        for (var i = 0; i < seenFromPad.Count; i++)
            normal -= seenFromPad[i].Normal;
        return IsUp(normal);
    }

    /// <summary>The summed contact normal, pointing from the pad into the body, lies within the
    /// top's angle of the pad's up.</summary>
    private bool IsUp(Vector2 normal)
    {
        if (normal.LengthSquared() < PieceTuning.SamePointSquaredDistance)
            return false;
        return Vector2.Dot(Vector2.Normalize(normal), Up) >= MathF.Cos(LaunchTuning.SpringTopDegrees * MathF.PI / 180f);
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
