using System.Numerics;
using Drawbreak.Game.Drawing;
using Drawbreak.Game.Frontend;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Pieces;

/// <summary>
/// A bomb. A drawn body or anything on the smasher, bad, bomb-starter or good layer that hits it
/// starts its countdown: the animation state <see cref="CountdownState"/> of its own animation
/// player, played at speed 1 / <see cref="timer"/>, whose event at its end calls
/// <see cref="Explode"/>. The blast hides the bomb behind <see cref="explodeParticles"/>, then
/// everything within <see cref="range"/> on <see cref="explosionMask"/> gets the first rule that
/// fits: a protected figure is destroyed, a target smashed (each once per bomb, however many of
/// its colliders are in range), terrain is left alone, another bomb starts its countdown, glass
/// shatters, a balloon pops, a rope link is cut, and any other rigid body is pushed straight
/// outwards by <see cref="force"/>, whatever its distance.
/// The object closes <see cref="PieceTuning.BombCloseSeconds"/> after the blast.
/// </summary>
public class Bomb : Component, ICollisionEnter2D, IContentChecked
{
    /// <summary>The animation state of the countdown; its end event calls <see cref="Explode"/>.</summary>
    public const string CountdownState = "BombExplode";

    /// <summary>Countdown scale, above 0: a one-second countdown animation lasts this many seconds.</summary>
    public float timer;

    /// <summary>Radius of the blast, in world units.</summary>
    public float range;

    /// <summary>Impulse given to each ordinary rigid body in range, in N·s.</summary>
    public float force;

    /// <summary>The layers the blast reaches.</summary>
    public LayerMask explosionMask;

    /// <summary>The blast effect, created where the bomb stands; it outlives the bomb.</summary>
    public GameObject? explodeParticles;

    /// <summary>Set when the countdown starts; a counting bomb ignores further hits.</summary>
    public bool isExploding;

    /// <summary>True from the start of the countdown until the blast: the level is still changing
    /// even when every body rests on it.</summary>
    [NotContent] public bool fuseBurning;

    [NotContent] public AnimationPlayer? animator;

    /// <summary>Instance identities of the targets and figures this bomb has broken.</summary>
    [NotContent] public List<int> ids = [];

    private PhysicsWorld? world;

    protected override void Awake() => world = Engine.Services.TryGet<PhysicsWorld>();

    protected override void Start() => animator = GetComponent<AnimationPlayer>();

    /// <summary>Starts the countdown (again, when it already runs: the animation restarts).</summary>
    [Action]
    public void CallStartTimer()
    {
        isExploding = true;
        // A blast or a binding can start a bomb created this very frame, before its first frame.
        animator ??= GetComponent<AnimationPlayer>();
        if (animator is null)
        {
            Log.Error($"bomb '{Name}' has no AnimationPlayer and cannot count down; give it one with the state \"{CountdownState}\"");
            return;
        }
        Log.Info($"Bomb '{Name}' countdown started ({timer:0.##} s)");
        animator.Speed = 1f / timer;
        animator.Play(CountdownState);
        fuseBurning = true;
    }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (isExploding)
            return;
        var other = collision.Rigidbody?.GameObject ?? collision.GameObject;
        if (other.GetComponent<LineDraw>() is not null || StartsBombs(other.Layer))
            CallStartTimer();
    }

    /// <summary>The blast: effect, sound, the rules for everything in range, and the close later.</summary>
    [Action]
    public void Explode()
    {
        fuseBurning = false;
        var position = Transform.Position;
        if (explodeParticles.Exists())
            Engine.Instantiate(explodeParticles!, position, Quaternion.Identity);
        if (GetComponent<Rigidbody2D>() is { } body)
            body.BodyType = RigidbodyType2D.Kinematic;
        if (GetComponent<Collider2D>() is { } collider)
            collider.Enabled = false;
        if (GetComponent<SpriteRenderer>() is { } sprite)
            sprite.Enabled = false;
        Audio.Live?.PlayBlast();

        var centre = new Vector2(position.X, position.Y);
        var hits = world?.CircleCastAll(centre, range, Vector2.Zero, 0f, explosionMask) ?? [];
        Log.Info($"Bomb '{Name}' exploded: {hits.Length} collider(s) within {range:0.##}");
        foreach (var hit in hits)
            Blast(hit.Collider!, centre);
        Invoke(CloseObject, PieceTuning.BombCloseSeconds);
    }

    private void Blast(Collider2D collider, Vector2 centre)
    {
        var go = collider.AttachedRigidbody?.GameObject ?? collider.GameObject;
        if (go.GetComponent<Good>() is { } figure)
        {
            if (Remember(figure))
                figure.OnDestroyCalled(Flow.LevelFailReason.FriendInBlast);
            return;
        }
        if (go.GetComponent<Watermelon>() is { } target)
        {
            if (Remember(target))
                target.OnDestroyCalled();
            return;
        }
        if (go.GetComponent<TilemapCollider2D>() is not null)
            return;
        if (go.GetComponent<Bomb>() is { } bomb)
        {
            bomb.CallStartTimer();
            return;
        }
        if (go.GetComponent<Glass>() is { } glass)
        {
            glass.OnBlast(Name);
            return;
        }
        if (go.GetComponent<Balloon>() is { } balloon)
        {
            balloon.Pop();
            return;
        }
        if (go.GetComponent<RopeLink>() is { rope: { } rope } link)
        {
            rope.Cut(link, $"blasted by '{Name}'");
            return;
        }
        if (go.GetComponent<Rigidbody2D>() is { } body)
        {
            body.AddForce(Breakage.Direction(centre, body.WorldCenterOfMass) * force, ForceMode2D.Impulse);
        }
    }

    /// <summary>True the first time this bomb meets <paramref name="piece"/>.</summary>
    private bool Remember(Component piece)
    {
        var id = piece.GetInstanceID();
        if (IsAlreadyPresent(id))
            return false;
        ids.Add(id);
        return true;
    }

    private bool IsAlreadyPresent(int id)
    {
        foreach (var known in ids)
        {
            if (known == id)
                return true;
        }
        return false;
    }

    private void CloseObject() => GameObject.SetActive(false);

    private static bool StartsBombs(int layer) =>
        layer is PieceTuning.SmasherLayer or PieceTuning.BadLayer or PieceTuning.BombStarterLayer or PieceTuning.GoodLayer;

    /// <summary>An empty field names the bomb as a whole.</summary>
    public IEnumerable<(string Field, string Problem)> ContentProblems()
    {
        if (!(timer > 0f) || !float.IsFinite(timer))
            yield return (nameof(timer), $"the countdown scale must be a number of seconds above 0 (the countdown plays at speed 1 / timer), not {timer}");
        if (!(range >= 0f) || !float.IsFinite(range))
            yield return (nameof(range), $"the blast radius must be 0 or more world units, not {range}");
        if (GetComponent<Rigidbody2D>() is null || GetComponent<Collider2D>() is null || GetComponent<SpriteRenderer>() is null)
            yield return ("", $"a bomb needs a Rigidbody2D, a collider and a SpriteRenderer on its own object ('{Name}')");
        if (GetComponent<AnimationPlayer>() is not { } player)
        {
            yield return ("", $"a bomb counts down with an AnimationPlayer on its own object ('{Name}'); add one with the state \"{CountdownState}\"");
            yield break;
        }
        var state = player.States.Find(s => s.Name == CountdownState);
        if (state is null)
        {
            yield return ("", $"the AnimationPlayer of bomb '{Name}' has no state \"{CountdownState}\" (the countdown)");
            yield break;
        }
        if (state.Loop)
            yield return ("", $"the countdown state \"{CountdownState}\" of bomb '{Name}' loops; it plays once and ends in the blast");
        var end = state.EffectiveLength;
        var explodes = state.Events.Exists(e => e.Time >= end - PieceTuning.AnimationEndTolerance
            && e.Action.Bindings.Any(b => b.Target == this && b.ActionName == nameof(Explode)));
        if (!explodes)
            yield return ("", $"the countdown state \"{CountdownState}\" of bomb '{Name}' needs an event at its end ({end:0.###} s) bound to this bomb's Explode");
    }
}
