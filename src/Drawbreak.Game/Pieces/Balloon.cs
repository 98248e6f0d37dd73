using System.Numerics;
using Drawbreak.Game.Frontend;
using Drawbreak.Platform.Audio;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Pieces;

/// <summary>
/// A balloon: its own body, pushed up by <see cref="lift"/> every physics step, so it rises when
/// the lift beats its weight and that of what hangs on it. When it has a <see cref="load"/>, its
/// first frame ties a string (a <see cref="DistanceJoint2D"/> that holds only the far end) from
/// <see cref="knot"/> to <see cref="loadKnot"/>, as long as they stand apart. It pops when it touches
/// anything <see cref="Sharp"/>, when a bomb's blast reaches it (<see cref="Pop"/>), or when it
/// rises <see cref="PieceTuning.BalloonEscapeHeight"/> above the top of the view; popping lets go
/// of the string, so the load falls. <see cref="stringLine"/>, when set, is kept drawn from the
/// balloon to the end of the string.
/// </summary>
public sealed class Balloon : Component, ICollisionEnter2D, ITriggerEnter2D, IContentChecked
{
    /// <summary>Upward force on the balloon while it is whole, in N (the balloon's own weight is
    /// apart: it rises alone when lift &gt; mass × 9.81).</summary>
    public float lift = 12f;

    /// <summary>The burst created where the balloon pops; it outlives the balloon.</summary>
    public GameObject? popParticles;

    /// <summary>The sound of the pop, played on the game's sound source.</summary>
    public AudioClip? popClip;

    /// <summary>Two world-space points drawn from the balloon's knot to the end of the string.</summary>
    public LineRenderer? stringLine;

    /// <summary>What hangs on the balloon's string; none: the balloon floats alone.</summary>
    public Rigidbody2D? load;

    /// <summary>Where the string is tied on the balloon, in its own frame.</summary>
    public Vector2 knot = new(0f, -0.45f);

    /// <summary>Where the string is tied on the load, in the load's frame.</summary>
    public Vector2 loadKnot;

    /// <summary>Set once the balloon has popped; it never rises again.</summary>
    [NotContent] public bool isPopped;

    private Rigidbody2D? body;
    private DistanceJoint2D? tether;

    protected override void Awake() => body = GetComponent<Rigidbody2D>();

    protected override void Start()
    {
        if (!load.Exists())
        {
            if (stringLine is not null)
                stringLine.Enabled = false;
            return;
        }
        tether = GameObject.AddComponent<DistanceJoint2D>();
        tether.Anchor = knot;
        tether.ConnectedBody = load;
        tether.ConnectedAnchor = loadKnot;
        Log.Info($"Balloon '{Name}' carries '{load!.Name}' (lift {lift:0.##} N)");
    }

    protected override void FixedUpdate()
    {
        if (isPopped || body is null)
            return;
        body.AddForce(new Vector2(0f, lift));
        if (Camera.MainOf(Engine) is { } cam && Transform.Position.Y > cam.Center.Y + cam.OrthographicSize + PieceTuning.BalloonEscapeHeight)
            Burst("flew off the top", audible: false);
    }

    protected override void LateUpdate()
    {
        if (stringLine is null || !stringLine.Enabled || stringLine.Points.Count < 2)
            return;
        if (tether is null || !tether.Enabled)
        {
            stringLine.Enabled = false;
            return;
        }
        stringLine.Points[0] = tether.WorldAnchor;
        stringLine.Points[1] = tether.WorldConnectedAnchor;
    }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (!isPopped && Sharp.Is(collision.Collider))
            Burst($"touched '{collision.GameObject.Name}'", audible: true);
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!isPopped && Sharp.Is(other))
            Burst($"touched '{other.GameObject.Name}'", audible: true);
    }

    /// <summary>Pops the balloon (a blast, or a binding): nothing happens when it already has.</summary>
    [Action]
    public void Pop()
    {
        if (!isPopped)
            Burst("was blasted", audible: true);
    }

    private void Burst(string cause, bool audible)
    {
        isPopped = true;
        var dropped = tether is { Enabled: true, ConnectedBody: { } carried } ? carried.Name : null;
        Log.Info(dropped is null ? $"Balloon '{Name}' popped: {cause}" : $"Balloon '{Name}' popped: {cause}; dropped '{dropped}'");
        if (tether is not null)
            tether.Enabled = false;
        if (stringLine is not null)
            stringLine.Enabled = false;
        if (audible)
        {
            if (popParticles.Exists())
                Engine.Instantiate(popParticles!, Transform.Position, Quaternion.Identity);
            Audio.Live?.PlayOneShotSoundClip(popClip);
        }
        if (body is not null)
            body.Simulated = false;
        Breakage.HideSelf(GameObject);
    }

    /// <summary>An empty field names the balloon as a whole.</summary>
    public IEnumerable<(string Field, string Problem)> ContentProblems()
    {
        if (!(lift > 0f) || !float.IsFinite(lift))
            yield return (nameof(lift), $"a balloon needs lift: an upward force in N above 0, not {lift}");
        if (GetComponent<Rigidbody2D>() is not { } rb || GetComponent<Collider2D>() is null)
            yield return ("", $"a balloon floats on its own body; give '{Name}' a Rigidbody2D and a collider");
        else if (rb.BodyType != RigidbodyType2D.Dynamic)
            yield return ("", $"the body of balloon '{Name}' must be dynamic to rise, not {rb.BodyType}");
        if (load.Exists() && load!.GameObject == GameObject)
            yield return (nameof(load), $"balloon '{Name}' cannot carry itself; set its load to another body or to none");
        if (stringLine is { Points.Count: < 2 })
            yield return (nameof(stringLine), $"the string of balloon '{Name}' is drawn with two points; give its LineRenderer two");
    }
}
