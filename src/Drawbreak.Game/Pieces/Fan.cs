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
/// <see cref="isOn"/>, every physics step pushes each dynamic body with a collider in that box
/// (on <see cref="affects"/>) along the air with <see cref="force"/> × (1 − d / range), where d is
/// how far the body's centre of mass is from the mouth along the air (clamped to 0..range): the
/// full force at the mouth, none at the far end. The air goes through walls; a body is pushed once
/// per step however many of its colliders are in it. Switching (an action a tap or contact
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

    /// <summary>The push a body whose centre of mass is at <paramref name="point"/> gets in the
    /// air, in N (zero along the air's axis outside the box's length; the width is not tested).</summary>
    public Vector2 PushAt(Vector2 point)
    {
        var dir = Direction;
        var mouth = new Vector2(Transform.Position.X, Transform.Position.Y);
        var along = Math.Clamp(Vector2.Dot(point - mouth, dir), 0f, range);
        return dir * (force * (1f - along / range));
    }

    protected override void FixedUpdate()
    {
        if (!isOn || world is null || !(range > 0f) || !(width > 0f))
            return;
        var dir = Direction;
        var mouth = new Vector2(Transform.Position.X, Transform.Position.Y);
        var centre = mouth + dir * (range / 2f);
        var angle = MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI - 90f;
        world.OverlapBox(centre, new Vector2(width, range), angle, ContactFilter2D.ForLayers(affects, useTriggers: false), inAir);
        pushed.Clear();
        foreach (var collider in inAir)
        {
            if (collider.AttachedRigidbody is not { BodyType: RigidbodyType2D.Dynamic, Simulated: true } body || pushed.Contains(body))
                continue;
            pushed.Add(body);
            body.AddForce(PushAt(body.WorldCenterOfMass));
        }
        TraceCatches();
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
