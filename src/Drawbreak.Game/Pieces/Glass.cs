using System.Numerics;
using Drawbreak.Game.Frontend;
using Drawbreak.Platform.Audio;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Pieces;

/// <summary>
/// A glass block. It holds while every touch it takes stays at or below <see cref="strength"/>:
/// the first touch whose normal impulse over one physics step (summed over its contact points)
/// is above it, or a bomb's blast reaching it, shatters it. Shattering hides the block's own
/// sprite and colliders and takes its body out of the simulation, sets its <see cref="shards"/>
/// flying from the block's centre with <see cref="shardForce"/>, plays <see cref="shatterSound"/>,
/// and fades the shards out over <see cref="fadeSeconds"/> before switching them off. Shards sit
/// on the debris layer: they break nothing, start no bomb and hold nothing up for long.
/// </summary>
public class Glass : Component, ICollisionEnter2D, IContentChecked
{
    /// <summary>The largest impulse one touch may bring without breaking the glass, in N·s.</summary>
    public float strength = 10f;

    /// <summary>The debris the glass breaks into: inactive children with a body of their own.</summary>
    public Rigidbody2D[] shards = [];

    /// <summary>Impulse each shard gets outwards from the block's centre, in N·s.</summary>
    public float shardForce = 0.6f;

    /// <summary>How long the shards take to fade out after the break, in s.</summary>
    public float fadeSeconds = PieceTuning.GlassShardFadeSeconds;

    public AudioClip? shatterSound;

    /// <summary>Set once the glass has shattered; a broken block ignores everything after.</summary>
    public bool isBroken;

    /// <summary>Seconds since the break, while the shards fade.</summary>
    [NotContent] public float fadeTime;

    // Reused every step; GetContacts clears the entries it does not fill.
    private readonly ContactPoint2D[] contacts = new ContactPoint2D[PieceTuning.GlassContactsRead];
    private SpriteRenderer?[] shardSprites = [];
    private Color[] shardColors = [];
    private Rigidbody2D? body;

    protected override void Awake() => body = GetComponent<Rigidbody2D>();

    /// <summary>Reads the touches of the step before: a load that grows while resting (a boulder
    /// rolled on, a stack) breaks the glass as surely as a blow.</summary>
    protected override void FixedUpdate()
    {
        if (isBroken || body is null)
            return;
        var count = body.GetContacts(contacts);
        for (var i = 0; i < count; i++)
        {
            var other = contacts[i].Collider;
            if (other is null || FirstPointOf(other, i))
                continue;
            var impulse = 0f;
            for (var j = i; j < count; j++)
            {
                if (contacts[j].Collider == other)
                    impulse += contacts[j].NormalImpulse;
            }
            if (impulse > strength)
            {
                Shatter(NameOf(other), impulse);
                return;
            }
        }
    }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (isBroken)
            return;
        var impulse = collision.TotalNormalImpulse;
        if (impulse > strength)
            Shatter(NameOf(collision.Collider), impulse);
    }

    /// <summary>Shatters the glass at once (a blast, or a binding), whatever its strength.</summary>
    [Action]
    public void Break() => Shatter("", 0f);

    /// <summary>A bomb's blast reached the glass.</summary>
    public void OnBlast(string bomb) => Shatter($"the blast of bomb '{bomb}'", 0f);

    protected override void Update()
    {
        if (!isBroken || fadeTime >= fadeSeconds)
            return;
        fadeTime += Time.DeltaTime;
        if (fadeTime >= fadeSeconds)
        {
            Breakage.SwitchOff(shards);
            Log.Info($"Glass '{Name}' shards gone");
            return;
        }
        var alpha = 1f - fadeTime / fadeSeconds;
        for (var i = 0; i < shardSprites.Length; i++)
        {
            if (shardSprites[i] is { } sprite)
                sprite.Color = shardColors[i].WithAlpha(shardColors[i].A * alpha);
        }
    }

    private void Shatter(string cause, float impulse)
    {
        if (isBroken)
            return;
        isBroken = true;
        if (cause.Length == 0)
            Log.Info($"Glass '{Name}' shattered");
        else if (impulse > 0f)
            Log.Info($"Glass '{Name}' shattered by '{cause}' ({impulse:0.##} N·s > {strength:0.##})");
        else
            Log.Info($"Glass '{Name}' shattered by {cause}");
        Breakage.HideSelf(GameObject);
        var velocity = body is { BodyType: RigidbodyType2D.Dynamic } ? body.Velocity : Vector2.Zero;
        if (body is not null)
            body.Simulated = false;
        Breakage.BlowFragments(shards, Transform.Position, shardForce);
        shardSprites = new SpriteRenderer?[shards.Length];
        shardColors = new Color[shards.Length];
        for (var i = 0; i < shards.Length; i++)
        {
            if (!shards[i].Exists())
                continue;
            if (velocity != Vector2.Zero)
                shards[i].Velocity += velocity;
            shardSprites[i] = shards[i].GetComponent<SpriteRenderer>();
            shardColors[i] = shardSprites[i]?.Color ?? Color.White;
        }
        if (shatterSound is not null)
            Audio.Live?.PlayOneShotSoundClip(shatterSound);
    }

    /// <summary>True when a contact point before <paramref name="index"/> already belongs to
    /// <paramref name="other"/> (its touch has been summed).</summary>
    private bool FirstPointOf(Collider2D other, int index)
    {
        for (var k = 0; k < index; k++)
        {
            if (contacts[k].Collider == other)
                return true;
        }
        return false;
    }

    private static string NameOf(Collider2D collider) =>
        collider.AttachedRigidbody?.GameObject.Name ?? collider.GameObject.Name;

    /// <summary>An empty field names the glass as a whole.</summary>
    public IEnumerable<(string Field, string Problem)> ContentProblems()
    {
        if (!(strength > 0f) || !float.IsFinite(strength))
            yield return (nameof(strength), $"the strength must be a finite impulse above 0 N·s (a touch above it breaks the glass), not {strength}");
        if (!(shardForce >= 0f) || !float.IsFinite(shardForce))
            yield return (nameof(shardForce), $"the shards' push must be 0 or more N·s, not {shardForce}");
        if (!(fadeSeconds > 0f) || !float.IsFinite(fadeSeconds))
            yield return (nameof(fadeSeconds), $"the shards' fade must last a number of seconds above 0, not {fadeSeconds}");
        if (GetComponent<Rigidbody2D>() is null || GetComponent<Collider2D>() is null)
            yield return ("", $"glass feels its touches through a Rigidbody2D (static, kinematic or dynamic) and a collider on its own object; add both to '{Name}'");
        for (var i = 0; i < shards.Length; i++)
        {
            if (shards[i] is not { } shard)
                continue;
            if (shard.GameObject.Layer != PieceTuning.DebrisLayer)
                yield return ($"{nameof(shards)}[{i}]", $"shard '{shard.Name}' is on layer {shard.GameObject.Layer}; put it on the debris layer ({PieceTuning.DebrisLayer}) so it breaks nothing and counts as no solid");
            if (shard.GameObject.ActiveSelf)
                yield return ($"{nameof(shards)}[{i}]", $"shard '{shard.Name}' is active before the glass breaks; set its object's \"active\" to false");
        }
    }
}
