using System.Numerics;
using Drawbreak.Platform.Scenes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Drawbreak.Platform.Physics;

/// <summary>
/// The physics world of one engine: bodies, colliders and joints of its scenes, queries, and
/// contact events. The game session makes one per engine and registers it as the engine's physics
/// simulation and service.
///
/// One <see cref="Step"/>, as the frame loop calls it each fixed step:
/// <list type="number">
/// <item>pending changes of bodies, colliders and joints are realised, in the order they were made;</item>
/// <item>layer changes refresh collision filters; colliders moved by code follow (static) or are rebuilt (on a body);</item>
/// <item>bodies whose transform was moved by code (its version changed since the last write-back)
///   teleport; kinematic moves and gravity-scale forces are applied;</item>
/// <item>the engine's world steps;</item>
/// <item>body poses go back to transforms (world position and z rotation);</item>
/// <item>changes made while the world was locked are realised;</item>
/// <item>trigger and collision enter/exit events are delivered, once per pair of colliders, in
///   the order of the colliders' creation. Changes made by the receivers are realised at once
///   (the world is not locked then); events of objects destroyed meanwhile are skipped.</item>
/// </list>
/// Engine bodies are created in the order their components were enabled, so the same scene
/// built the same way steps to the same poses, bit for bit.
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsSimulation
{
    internal readonly World aether;
    internal readonly List<Collider2D> colliders = [];
    internal readonly ShapeSink shapeSink = new();
    private readonly List<Rigidbody2D> bodies = [];
    private readonly List<PhysicsComponent> joints = [];
    private readonly List<PhysicsComponent> dirty = [];
    private readonly List<Rigidbody2D> massDirty = [];
    private Vector2 gravity;
    private Body? ground;
    private bool flushing;
    private long stepIndex;

    public PhysicsWorld(Engine engine, PhysicsSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        settings ??= new PhysicsSettings();
        Engine = engine;
        Layers = settings.Layers;
        QueriesHitTriggers = settings.QueriesHitTriggers;
        gravity = settings.Gravity;
        aether = new World(gravity.ToAether());
        aether.ContactManager.BeginContact = OnBeginContact;
        aether.ContactManager.EndContact = OnEndContact;
        aether.ContactManager.PostSolve = OnPostSolve;
        rayCallback = OnRayHit;
        queryCallback = OnQueryFixture;
    }

    public Engine Engine { get; }

    public PhysicsLayers Layers { get; }

    /// <summary>Whether raycasts and overlap queries given only a layer mask see triggers.</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>Acceleration of every body with a gravity scale of 1, in m/s².</summary>
    public Vector2 Gravity
    {
        get => gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), value, "gravity must be finite");
            gravity = value;
            aether.Gravity = value.ToAether();
        }
    }

    /// <summary>Bodies in the engine's world (the world's own anchor body for hinges included).</summary>
    public int BodyCount
    {
        get
        {
            Flush();
            return aether.BodyList.Count;
        }
    }

    /// <summary>True when nothing in the world can move: every enabled body is static or asleep (an
    /// awake kinematic body counts as moving). Reads the world as the last step left it, without
    /// applying pending changes, so asking changes nothing of the simulation; a body added since
    /// the last step is not seen until the next one.</summary>
    public bool AtRest
    {
        get
        {
            var bodies = aether.BodyList;
            for (var i = 0; i < bodies.Count; i++)
            {
                var body = bodies[i];
                if (body.Enabled && body.Awake && body.BodyType != BodyType.Static)
                    return false;
            }
            return true;
        }
    }

    /// <summary>Steps taken so far.</summary>
    public long StepCount => stepIndex;

    /// <summary>Length of the last step, in s.</summary>
    public float LastStepSeconds { get; private set; } = GameTime.DefaultFixedDeltaTime;

    /// <summary>The world registered with <paramref name="engine"/>.</summary>
    public static PhysicsWorld Of(Engine engine) =>
        engine.Services.TryGet<PhysicsWorld>()
        ?? throw new InvalidOperationException("the engine has no physics world: build the game with GameSession, which gives every engine one");

    /// <summary>The world of the engine running on this thread.</summary>
    public static PhysicsWorld Current => Of(Engine.Current);

    /// <summary>Makes two layers pass through each other (or collide again), from the next step.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) =>
        Layers.SetCollision(layerA, layerB, !ignore);

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => !Layers.Collides(layerA, layerB);

    public void Step(float fixedDeltaTime)
    {
        if (!(fixedDeltaTime > 0f) || !float.IsFinite(fixedDeltaTime))
            return;
        Flush();

        var layers = Layers;
        var cs = colliders;
        for (var i = 0; i < cs.Count; i++)
            cs[i].CheckForChanges(layers);
        Flush();

        var g = gravity.ToAether();
        var bs = bodies;
        for (var i = 0; i < bs.Count; i++)
        {
            var rb = bs[i];
            if (rb.body!.Enabled)
                rb.PreStep(fixedDeltaTime, g);
        }
        Flush();

        stepIndex++;
        LastStepSeconds = fixedDeltaTime;
        aether.Step(fixedDeltaTime);

        for (var i = 0; i < bs.Count; i++)
        {
            var rb = bs[i];
            var b = rb.body!;
            if (b.Enabled && b.BodyType != BodyType.Static)
                rb.PostStep();
        }
        Flush();
        DispatchEvents();
        Flush();
    }

    // ---- Pending changes ----

    internal void MarkDirty(PhysicsComponent member)
    {
        if (member.queued)
            return;
        member.queued = true;
        dirty.Add(member);
    }

    internal void MarkMassDirty(Rigidbody2D rb)
    {
        if (rb.massQueued)
            return;
        rb.massQueued = true;
        massDirty.Add(rb);
    }

    /// <summary>Realises <paramref name="member"/> now if it has pending changes (a collider needs its body first).</summary>
    internal void ReconcileNow(PhysicsComponent member)
    {
        if (!member.queued)
            return;
        member.queued = false;
        Run(member);
    }

    /// <summary>Realises every pending change, unless the engine's world is locked (mid-step) or a
    /// realisation is already under way; then they wait for the next safe point.</summary>
    internal void Flush()
    {
        if (flushing || aether.IsLocked || (dirty.Count == 0 && massDirty.Count == 0))
            return;
        flushing = true;
        try
        {
            for (var i = 0; i < dirty.Count; i++)
            {
                var m = dirty[i];
                if (!m.queued)
                    continue;
                m.queued = false;
                Run(m);
            }
            dirty.Clear();
            for (var i = 0; i < massDirty.Count; i++)
            {
                var rb = massDirty[i];
                if (rb.massQueued)
                    rb.ApplyMassData();
            }
            massDirty.Clear();
        }
        finally
        {
            flushing = false;
        }
    }

    private void Run(PhysicsComponent member)
    {
        try
        {
            member.Reconcile();
        }
        catch (Exception ex)
        {
            Engine.ReportException(member, "physics realisation", ex);
        }
    }

    internal void OnBodyCreated(Rigidbody2D rb)
    {
        bodies.Add(rb);
        MarkJointsDirty();
    }

    internal void OnBodyRemoved(Rigidbody2D rb)
    {
        bodies.Remove(rb);
        MarkJointsDirty();
    }

    /// <summary>Joints are made again whenever a body comes or goes, so they follow their bodies.</summary>
    internal void AddJoint(PhysicsComponent joint) => joints.Add(joint);

    internal void RemoveJoint(PhysicsComponent joint) => joints.Remove(joint);

    private void MarkJointsDirty()
    {
        foreach (var j in joints)
            MarkDirty(j);
    }

    /// <summary>A static body without shapes that hinges connected to nothing hang from.</summary>
    internal Body Ground => ground ??= aether.CreateBody(AVector2.Zero, 0f, BodyType.Static);
}
