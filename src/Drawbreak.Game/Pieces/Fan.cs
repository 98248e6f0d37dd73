using System.Numerics;
using Drawbreak.Game.Frontend;
using Drawbreak.Game.Presentation;
using Drawbreak.Platform.Audio;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Pieces;

/// <summary>
/// A fan. Its object's position is the fan's mouth and its up axis the way the air blows; the air
/// is the box <see cref="width"/> wide that reaches <see cref="range"/> from the mouth. While
/// <see cref="isOn"/>, every physics step each collider of a dynamic body (on <see cref="affects"/>)
/// that the air meets pushes its body along the air with <see cref="force"/> × (1 − d / range) ×
/// share, at the body's centre of mass: d is how far the centre of the collider's part in the air
/// is from the mouth along the air (the full force at the mouth, none at the far end), and share
/// the fraction of the collider's box that lies in the air (1 when wholly in it), so a bar poking
/// into the air is pushed less than one lying in it. The push never turns a body (a push off its
/// centre would swing every bar end-on into the air, as a weathervane). The air goes through walls. Switching (an action a tap or contact
/// trigger binds) shows or hides <see cref="air"/>, turns or stops <see cref="blades"/> and plays <see cref="switchSound"/>.
/// </summary>
public class Fan : Component, IContentChecked
{
    /// <summary>The push at the mouth, in N; it falls off evenly to 0 at <see cref="range"/>.</summary>
    public float force = 30f;

    /// <summary>How far the air reaches from the mouth, in world units.</summary>
    public float range = 3f;

    /// <summary>How wide the air is, across the way it blows, in world units.</summary>
    public float width = 1f;

    /// <summary>Whether the fan blows; switched by <see cref="SwitchOn"/>, <see cref="SwitchOff"/>
    /// and <see cref="Toggle"/>.</summary>
    public bool isOn = true;

    /// <summary>The layers whose bodies the air pushes.</summary>
    public LayerMask affects = LayerMask.All;

    /// <summary>The drawn air: a tiled sprite the fan sizes to its box at start and shows only
    /// while it blows.</summary>
    public SpriteRenderer? air;

    /// <summary>The blades, turning only while the fan blows.</summary>
    public Spinner? blades;

    public AudioClip? switchSound;

    private readonly List<Collider2D> inAir = [];
    private readonly List<Rigidbody2D> pushed = [];
    private readonly List<Rigidbody2D> pushedBefore = [];
    private PhysicsWorld? world;

    protected override void Awake() => world = Engine.Services.TryGet<PhysicsWorld>();

    protected override void Start()
    {
        if (air.Exists())
        {
            air!.DrawMode = SpriteDrawMode.Tiled;
            air.TiledSize = new Vector2(width, range);
            air.Transform.LocalPosition = new Vector3(0f, range / 2f, air.Transform.LocalPosition.Z);
        }
        ShowAir();
    }

    /// <summary>The way the air blows, in world space (the object's up axis).</summary>
    public Vector2 Direction
    {
        get
        {
            var up = Transform.Up;
            return Breakage.Direction(Vector2.Zero, new Vector2(up.X, up.Y));
        }
    }

    protected override void FixedUpdate()
    {
        if (!isOn || world is null || !(range > 0f) || !(width > 0f))
            return;
        var dir = Direction;
        var across = new Vector2(-dir.Y, dir.X);
        var mouth = new Vector2(Transform.Position.X, Transform.Position.Y);
        var centre = mouth + dir * (range / 2f);
        var angle = MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI - 90f;
        world.OverlapBox(centre, new Vector2(width, range), angle, ContactFilter2D.ForLayers(affects, useTriggers: false), inAir);
        pushed.Clear();
        foreach (var collider in inAir)
        {
            if (collider.AttachedRigidbody is not { BodyType: RigidbodyType2D.Dynamic, Simulated: true } body)
                continue;
            if (!Exposure(collider.Bounds, mouth, dir, across, out var share, out var at))
                continue;
            if (!pushed.Contains(body))
                pushed.Add(body);
            var along = Math.Clamp(Vector2.Dot(at - mouth, dir), 0f, range);
            body.AddForce(dir * (force * (1f - along / range) * share));
        }
        TraceCatches();
    }

    /// <summary>How much of a collider the air meets: the collider's box seen along the air,
    /// clipped to the air's box; <paramref name="share"/> is the clipped part's fraction of the
    /// whole (1 for a collider wholly in the air) and <paramref name="at"/> its centre.</summary>
    private bool Exposure(Bounds2D bounds, Vector2 mouth, Vector2 dir, Vector2 across, out float share, out Vector2 at)
    {
        share = 0f;
        at = default;
        // The four corners in the air's own frame: a along the air from the mouth, c across it.
        float aMin = float.MaxValue, aMax = float.MinValue, cMin = float.MaxValue, cMax = float.MinValue;
        for (var k = 0; k < 4; k++)
        {
            var corner = new Vector2((k & 1) == 0 ? bounds.Min.X : bounds.Max.X, (k & 2) == 0 ? bounds.Min.Y : bounds.Max.Y) - mouth;
            var a = Vector2.Dot(corner, dir);
            var c = Vector2.Dot(corner, across);
            aMin = MathF.Min(aMin, a);
            aMax = MathF.Max(aMax, a);
            cMin = MathF.Min(cMin, c);
            cMax = MathF.Max(cMax, c);
        }
        var half = width / 2f;
        var a0 = MathF.Max(aMin, 0f);
        var a1 = MathF.Min(aMax, range);
        var c0 = MathF.Max(cMin, -half);
        var c1 = MathF.Min(cMax, half);
        if (a1 < a0 || c1 < c0)
            return false;
        // A box thinner than this along one side counts with this thickness, so a flat or
        // upright bar still has a share.
        var t = PieceTuning.FanThinnestSide;
        var whole = MathF.Max(aMax - aMin, t) * MathF.Max(cMax - cMin, t);
        share = Math.Clamp(MathF.Max(a1 - a0, t) * MathF.Max(c1 - c0, t) / whole, 0f, 1f);
        at = mouth + dir * ((a0 + a1) / 2f) + across * ((c0 + c1) / 2f);
        return share > 0f;
    }

    /// <summary>Starts the fan; nothing happens when it already blows.</summary>
    [Action]
    public void SwitchOn() => Switch(true);

    /// <summary>Stops the fan; nothing happens when it is already still.</summary>
    [Action]
    public void SwitchOff() => Switch(false);

    [Action]
    public void Toggle() => Switch(!isOn);

    private void Switch(bool on)
    {
        if (isOn == on)
            return;
        isOn = on;
        Log.Info($"Fan '{Name}' switched {(on ? "on" : "off")}");
        ShowAir();
        if (!on)
            LetGoOfAll();
        if (switchSound is not null)
            Audio.Live?.PlayOneShotSoundClip(switchSound);
    }

    private void ShowAir()
    {
        if (air.Exists())
            air!.Enabled = isOn;
        if (blades.Exists())
            blades!.Enabled = isOn;
    }

    /// <summary>One trace line when a body comes into the air and one when it leaves.</summary>
    private void TraceCatches()
    {
        foreach (var body in pushed)
        {
            if (!pushedBefore.Contains(body))
                Log.Info($"Fan '{Name}' blows on '{body.GameObject.Name}'");
        }
        foreach (var body in pushedBefore)
        {
            if (!pushed.Contains(body))
                Log.Info($"Fan '{Name}' lets go of '{(body.IsAlive ? body.GameObject.Name : "a removed body")}'");
        }
        pushedBefore.Clear();
        pushedBefore.AddRange(pushed);
    }

    private void LetGoOfAll()
    {
        pushed.Clear();
        TraceCatches();
    }

    /// <summary>An empty field names the fan as a whole.</summary>
    public IEnumerable<(string Field, string Problem)> ContentProblems()
    {
        if (!(range > 0f) || !float.IsFinite(range))
            yield return (nameof(range), $"the air's reach must be a finite number of world units above 0, not {range}");
        if (!(width > 0f) || !float.IsFinite(width))
            yield return (nameof(width), $"the air's width must be a finite number of world units above 0, not {width}");
        if (!(force > 0f) || !float.IsFinite(force))
            yield return (nameof(force), $"the push at the mouth must be a finite force above 0 N, not {force}");
        if (affects.Value == 0)
            yield return (nameof(affects), "the air pushes no layer; list the layers whose bodies it moves");
    }
}
