using System.Numerics;
using Drawbreak.Game.Flow;
using Drawbreak.Game.Frontend;
using Drawbreak.Platform.Audio;
using Drawbreak.Platform.Input;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Pieces;

/// <summary>
/// A rope: on its first frame it lays a chain of copies of <see cref="linkTemplate"/> in a straight
/// line from <see cref="anchor"/> to the point <see cref="bodyAnchor"/> of <see cref="body"/>, each
/// link hinged to the one before, the first to the anchor's body (to the world when the anchor has
/// none) and the last to the body. A link is cut when it touches anything <see cref="Sharp"/>, when
/// a bomb's blast reaches it, or, with <see cref="tapToCut"/>, when the player taps within
/// <see cref="PieceTuning.RopeTapRadius"/> of it: the cut link is gone, and whatever hung below it
/// falls with the links still tied to it.
/// </summary>
public sealed class Rope : Component, IContentChecked
{
    /// <summary>The point the rope hangs from; when it carries a Rigidbody2D, the rope hangs from that body.</summary>
    public GameObject? anchor;

    /// <summary>The body at the rope's end.</summary>
    public Rigidbody2D? body;

    /// <summary>Where the rope is tied on <see cref="body"/>, in the body's frame.</summary>
    public Vector2 bodyAnchor;

    /// <summary>A link: a Rigidbody2D and a collider, centred, its length along its own y axis.</summary>
    public GameObject? linkTemplate;

    /// <summary>The length of one link, in world units; the rope takes as many as fit, at least
    /// <see cref="PieceTuning.RopeMinimumLinks"/>.</summary>
    public float linkLength = 0.3f;

    /// <summary>Whether a tap on the rope cuts the link it touches.</summary>
    public bool tapToCut;

    /// <summary>The sound of a cut, played on the game's sound source.</summary>
    public AudioClip? cutClip;

    /// <summary>The links, from the anchor down, once laid.</summary>
    [NotContent] public List<RopeLink> links = [];

    /// <summary>How many links have been cut.</summary>
    [NotContent] public int cuts;

    private Pointer? pointer;
    private Camera? mainCam;

    protected override void Start()
    {
        pointer = Engine.Services.TryGet<Pointer>();
        mainCam = Camera.MainOf(Engine);
        Lay();
    }

    private void Lay()
    {
        if (!anchor.Exists() || !body.Exists() || !linkTemplate.Exists())
        {
            Log.Error($"rope '{Name}' needs an anchor, a body and a link template; it lays no links");
            return;
        }
        var top = Flat(anchor!.Transform.Position);
        var bottom = Flat(body!.Transform.TransformPoint(new Vector3(bodyAnchor, 0f)));
        var span = bottom - top;
        var length = span.Length();
        var count = Math.Max(PieceTuning.RopeMinimumLinks, (int)MathF.Round(length / linkLength));
        var step = span / count;
        var up = length > PieceTuning.ZeroDirectionLength ? -span / length : Vector2.UnitY;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(-up.X, up.Y));
        var half = step.Length() / 2f;
        Rigidbody2D? above = anchor.GetComponent<Rigidbody2D>();
        for (var i = 0; i < count; i++)
        {
            var centre = top + step * (i + 0.5f);
            var go = Engine.Instantiate(linkTemplate!, new Vector3(centre, 0f), turn, Transform);
            go.Name = $"{Name} link {i}";
            var link = go.AddComponent<RopeLink>();
            link.rope = this;
            link.index = i;
            link.halfLength = half;
            var hinge = go.AddComponent<HingeJoint2D>();
            hinge.Anchor = new Vector2(0f, half);
            hinge.ConnectedBody = above;
            links.Add(link);
            above = go.GetComponent<Rigidbody2D>();
        }
        var end = links[^1].GameObject.AddComponent<HingeJoint2D>();
        end.Anchor = new Vector2(0f, -half);
        end.ConnectedBody = body;
        Log.Info($"Rope '{Name}' laid: {count} link(s) over {length:0.##} from '{anchor.Name}' to '{body.Name}'");
    }

    protected override void Update()
    {
        if (!tapToCut || pointer is not { PressedThisFrame: true } || mainCam is null || links.Count == 0)
            return;
        // Nothing under an ad, a dialog or a panel reaches the level.
        if (Engine.Interruptions.Any)
            return;
        var tap = mainCam.ScreenToWorldPoint(pointer.Position);
        RopeLink? nearest = null;
        var best = PieceTuning.RopeTapRadius;
        foreach (var link in links)
        {
            if (link.isCut || !link.Exists())
                continue;
            var d = DistanceToLink(link, tap);
            if (d <= best)
            {
                best = d;
                nearest = link;
            }
        }
        if (nearest is not null)
            Cut(nearest, "tapped");
    }

    /// <summary>Cuts <paramref name="link"/> (once): the link goes, and the rope falls apart there.</summary>
    public void Cut(RopeLink link, string cause)
    {
        if (link.isCut)
            return;
        link.isCut = true;
        cuts++;
        Log.Info($"Rope '{Name}' cut at link {link.index} of {links.Count}: {cause}");
        Audio.Live?.PlayOneShotSoundClip(cutClip);
        link.GameObject.SetActive(false);
    }

    private static float DistanceToLink(RopeLink link, Vector2 point)
    {
        var centre = Flat(link.Transform.Position);
        var axis = Flat(link.Transform.Up) * link.halfLength;
        var a = centre - axis;
        var ab = axis * 2f;
        var t = Math.Clamp(Vector2.Dot(point - a, ab) / MathF.Max(ab.LengthSquared(), PieceTuning.SamePointSquaredDistance), 0f, 1f);
        return Vector2.Distance(point, a + ab * t);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>An empty field names the rope as a whole.</summary>
    public IEnumerable<(string Field, string Problem)> ContentProblems()
    {
        if (!anchor.Exists())
            yield return (nameof(anchor), $"rope '{Name}' needs an anchor: the object (with or without a body) it hangs from");
        if (!body.Exists())
            yield return (nameof(body), $"rope '{Name}' needs a body to hold at its end");
        else if (anchor.Exists() && anchor!.GetComponent<Rigidbody2D>() == body)
            yield return (nameof(body), $"rope '{Name}' is tied to the same body at both ends");
        if (!(linkLength > 0f) || !float.IsFinite(linkLength))
            yield return (nameof(linkLength), $"a rope's links must be longer than 0 world units, not {linkLength}");
        if (!linkTemplate.Exists())
            yield return (nameof(linkTemplate), $"rope '{Name}' needs a link template (a prefab with a Rigidbody2D and a collider)");
        else if (linkTemplate!.GetComponent<Rigidbody2D>() is not { BodyType: RigidbodyType2D.Dynamic } || linkTemplate.GetComponent<Collider2D>() is null)
            yield return (nameof(linkTemplate), $"the link template of rope '{Name}' needs a dynamic Rigidbody2D and a collider on its root");
    }
}
