using System.Numerics;
using Drawbreak.Platform.Scenes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Drawbreak.Platform.Physics;

/// <summary>
/// A rigid body: the object's colliders (and those of its descendants without a body of their
/// own) move together. While simulated, the world writes the body's world position and z rotation
/// back to the transform after every step; a transform moved by code (its version changed since
/// that write) teleports the body at the next step. The body's pose does not follow its parent's
/// motion. Angles are in degrees, angular velocities in degrees per second, distances in m, mass
/// in kg.
/// </summary>
public sealed class Rigidbody2D : PhysicsComponent
{
    private RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    private bool simulated = true;
    private float mass = PhysicsTuning.DefaultMass;
    private bool useAutoMass;
    private float gravityScale = 1f;
    private bool isContinuous;
    private bool freezeRotation;
    private float linearDrag;
    private float angularDrag = 0.05f;
    private bool canSleep = true;
    private Vector2 pendingVelocity;
    private float pendingAngularVelocity;
    private Vector2? centerOfMass;

    internal Body? body;
    internal readonly List<Collider2D> attached = [];
    internal Transform? transformCache;
    internal int syncedVersion;
    internal Vector3 builtScale;
    internal bool awakeBeforeStep;
    internal bool massQueued;
    private bool hasMoveTarget;
    private bool moveHasPosition;
    private bool moveHasRotation;
    private Vector2 movePosition;
    private float moveAngle;
    private AVector2 velocityBeforeMove;
    private float angularVelocityBeforeMove;

    public RigidbodyType2D BodyType
    {
        get => bodyType;
        set
        {
            if (!Enum.IsDefined(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "body type must be Dynamic, Kinematic or Static");
            bodyType = value;
            Touch();
        }
    }

    /// <summary>False takes the body and its colliders out of the simulation, keeping its state.</summary>
    public bool Simulated
    {
        get => simulated;
        set
        {
            simulated = value;
            Touch();
        }
    }

    /// <summary>Mass in kg, used unless <see cref="UseAutoMass"/>; the rotational inertia of the
    /// colliders' shapes is scaled to match it.</summary>
    public float Mass
    {
        get => useAutoMass && body is { BodyType: nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic } b ? b.Mass : mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"mass of '{Name}' must be a finite number above 0 kg");
            mass = value;
            world?.MarkMassDirty(this);
        }
    }

    /// <summary>Derive the mass from the colliders' areas and densities instead of <see cref="Mass"/>.</summary>
    public bool UseAutoMass
    {
        get => useAutoMass;
        set
        {
            useAutoMass = value;
            world?.MarkMassDirty(this);
        }
    }

    /// <summary>Multiplier of the world's gravity for this body (0: floats, 0.5: falls half as fast).</summary>
    public float GravityScale
    {
        get => gravityScale;
        set
        {
            if (!float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "gravity scale must be a finite number");
            gravityScale = value;
            if (body is not null)
                body.IgnoreGravity = value != 1f;
        }
    }

    /// <summary>Continuous collision against every other body, for fast bodies that would
    /// otherwise pass through thin ones.</summary>
    public bool IsContinuous
    {
        get => isContinuous;
        set
        {
            isContinuous = value;
            if (body is not null)
                body.IsBullet = value;
        }
    }

    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            freezeRotation = value;
            Touch();
        }
    }

    /// <summary>Linear damping, per second.</summary>
    public float LinearDrag
    {
        get => linearDrag;
        set
        {
            linearDrag = NonNegative(value, nameof(LinearDrag));
            if (body is not null)
                body.LinearDamping = linearDrag;
        }
    }

    /// <summary>Angular damping, per second.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = NonNegative(value, nameof(AngularDrag));
            if (body is not null)
                body.AngularDamping = angularDrag;
        }
    }

    public bool CanSleep
    {
        get => canSleep;
        set
        {
            canSleep = value;
            if (body is not null)
                body.SleepingAllowed = value;
        }
    }

    /// <summary>Velocity of the centre of mass, in m/s.</summary>
    [NotContent]
    public Vector2 Velocity
    {
        get => body is not null ? body.LinearVelocity.ToNumerics() : pendingVelocity;
        set
        {
            pendingVelocity = value;
            if (body is not null)
                body.LinearVelocity = value.ToAether();
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise positive.</summary>
    [NotContent]
    public float AngularVelocity
    {
        get => body is not null ? body.AngularVelocity * AetherConvert.DegreesPerRadian : pendingAngularVelocity;
        set
        {
            pendingAngularVelocity = value;
            if (body is not null)
                body.AngularVelocity = value * AetherConvert.RadiansPerDegree;
        }
    }

    /// <summary>World position of the body's origin (its object's position), in m. Setting it teleports.</summary>
    [NotContent]
    public Vector2 Position
    {
        get
        {
            var b = LiveBody();
            if (b is not null)
                return b.Position.ToNumerics();
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(value.X, value.Y, p.Z);
            var b = LiveBody();
            if (b is not null)
                Teleport(b);
        }
    }

    /// <summary>Rotation about z in degrees (not wrapped: a body that spun twice reads 720). Setting it teleports.</summary>
    [NotContent]
    public float Rotation
    {
        get
        {
            var b = LiveBody();
            return b is not null
                ? b.Rotation * AetherConvert.DegreesPerRadian
                : AetherConvert.ZAngle(Transform.Rotation) * AetherConvert.DegreesPerRadian;
        }
        set
        {
            Transform.Rotation = AetherConvert.FromZAngle(value * AetherConvert.RadiansPerDegree);
            var b = LiveBody();
            if (b is not null)
                Teleport(b, value * AetherConvert.RadiansPerDegree);
        }
    }

    /// <summary>Centre of mass in the body's local frame, in m. Setting it overrides the one the
    /// colliders give, until <see cref="ResetCenterOfMass"/>.</summary>
    [NotContent]
    public Vector2 CenterOfMass
    {
        get
        {
            var b = LiveBody();
            return b is not null ? b.LocalCenter.ToNumerics() : centerOfMass ?? Vector2.Zero;
        }
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), value, "centre of mass must be finite");
            centerOfMass = value;
            world?.MarkMassDirty(this);
        }
    }

    public Vector2 WorldCenterOfMass
    {
        get
        {
            var b = LiveBody();
            if (b is not null)
                return b.WorldCenter.ToNumerics();
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Rotational inertia about the centre of mass, in kg·m².</summary>
    public float Inertia
    {
        get
        {
            var b = LiveBody();
            return b is null ? 0f : b.Inertia - b.Mass * b.LocalCenter.LengthSquared();
        }
    }

    public bool IsAwake => LiveBody() is { Awake: true };

    public bool IsSleeping => LiveBody() is { Awake: false };

    public void ResetCenterOfMass()
    {
        centerOfMass = null;
        world?.MarkMassDirty(this);
    }

    public void Sleep()
    {
        if (LiveBody() is { } b)
            b.Awake = false;
    }

    public void WakeUp()
    {
        if (LiveBody() is { } b)
            b.Awake = true;
    }

    /// <summary>Pushes the centre of mass: a force in N over the next step, or an impulse in N·s at once.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (LiveBody() is not { BodyType: nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic } b)
            return;
        // Aether's one-argument ApplyForce pushes at the body's origin, which turns a body whose
        // shape lies off its origin (every drawn line); the centre is named explicitly.
        if (mode == ForceMode2D.Force)
            b.ApplyForce(force.ToAether(), b.WorldCenter);
        else
            b.ApplyLinearImpulse(force.ToAether());
    }

    /// <summary>Pushes at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        if (LiveBody() is not { BodyType: nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic } b)
            return;
        if (mode == ForceMode2D.Force)
            b.ApplyForce(force.ToAether(), position.ToAether());
        else
            b.ApplyLinearImpulse(force.ToAether(), position.ToAether());
    }

    /// <summary>Turns the body: a torque in N·m over the next step, or an angular impulse in N·m·s.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (LiveBody() is not { BodyType: nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic } b)
            return;
        if (mode == ForceMode2D.Force)
            b.ApplyTorque(torque);
        else
            b.ApplyAngularImpulse(torque);
    }

    /// <summary>Moves the body to <paramref name="position"/> over the next step, sweeping (and
    /// pushing) what lies on the way; meant for kinematic bodies.</summary>
    public void MovePosition(Vector2 position)
    {
        hasMoveTarget = true;
        moveHasPosition = true;
        movePosition = position;
    }

    /// <summary>Turns the body to <paramref name="angle"/> degrees over the next step.</summary>
    public void MoveRotation(float angle)
    {
        hasMoveTarget = true;
        moveHasRotation = true;
        moveAngle = angle * AetherConvert.RadiansPerDegree;
    }

    /// <summary>Copies the current solid contacts of this body into <paramref name="buffer"/>, seen
    /// from this body (its collider is <see cref="ContactPoint2D.OwnCollider"/>); entries past the
    /// returned count are cleared.</summary>
    public int GetContacts(ContactPoint2D[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        var count = 0;
        if (LiveBody() is { } b)
            count = World.GatherBodyContacts(b, buffer);
        Array.Clear(buffer, count, buffer.Length - count);
        return count;
    }

    private Body? LiveBody()
    {
        world?.Flush();
        return body;
    }

    private static float NonNegative(float value, string what)
    {
        if (!(value >= 0f) || !float.IsFinite(value))
            throw new ArgumentOutOfRangeException(what, value, $"{what} must be a finite number of 0 or more");
        return value;
    }

    private static BodyType ToAether(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };

    // ---- Realisation (called by the world at its safe points) ----

    internal override void Reconcile()
    {
        if (!wanted)
        {
            if (body is not null)
                RemoveBody();
            return;
        }
        if (body is null)
        {
            CreateBody();
            return;
        }
        var type = ToAether(bodyType);
        if (body.BodyType != type)
        {
            body.BodyType = type;
            if (type != nkast.Aether.Physics2D.Dynamics.BodyType.Static)
                body.Awake = true;
            World.MarkMassDirty(this);
        }
        if (body.FixedRotation != freezeRotation)
        {
            body.FixedRotation = freezeRotation;
            World.MarkMassDirty(this);
        }
        if (body.Enabled != simulated)
            body.Enabled = simulated;
    }

    private void CreateBody()
    {
        var w = World;
        var t = Transform;
        transformCache = t;
        var p = t.Position;
        var b = w.aether.CreateBody(new AVector2(p.X, p.Y), AetherConvert.ZAngle(t.Rotation), ToAether(bodyType));
        b.Tag = this;
        b.IsBullet = isContinuous;
        b.SleepingAllowed = canSleep;
        b.FixedRotation = freezeRotation;
        b.IgnoreGravity = gravityScale != 1f;
        b.LinearDamping = linearDrag;
        b.AngularDamping = angularDrag;
        if (bodyType != RigidbodyType2D.Static)
        {
            b.LinearVelocity = pendingVelocity.ToAether();
            b.AngularVelocity = pendingAngularVelocity * AetherConvert.RadiansPerDegree;
        }
        b.Enabled = simulated;
        body = b;
        syncedVersion = t.Version;
        builtScale = t.LossyScale;
        w.OnBodyCreated(this);
        foreach (var c in GameObject.GetComponentsInChildren<Collider2D>())
        {
            if (c.wanted)
                w.MarkDirty(c);
        }
        w.MarkMassDirty(this);
    }

    private void RemoveBody()
    {
        var w = World;
        var b = body!;
        pendingVelocity = b.LinearVelocity.ToNumerics();
        pendingAngularVelocity = b.AngularVelocity * AetherConvert.DegreesPerRadian;
        w.aether.Remove(b);
        b.Tag = null;
        body = null;
        for (var i = attached.Count - 1; i >= 0; i--)
        {
            var c = attached[i];
            c.OnHostRemoved();
            if (c.wanted)
                w.MarkDirty(c);
        }
        attached.Clear();
        w.OnBodyRemoved(this);
    }

    internal void ApplyMassData()
    {
        massQueued = false;
        if (body is not { BodyType: nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic } b)
            return;
        b.ResetMassData();
        if (!useAutoMass)
        {
            var autoMass = b.Mass;
            var lc = b.LocalCenter;
            var centralInertia = b.Inertia - autoMass * lc.LengthSquared();
            b.Mass = mass;
            if (!freezeRotation && centralInertia > 0f)
                b.Inertia = centralInertia * (mass / autoMass) + mass * lc.LengthSquared();
        }
        if (centerOfMass is { } com)
            b.LocalCenter = com.ToAether();
    }

    /// <summary>Moves the body to where its transform is now.</summary>
    internal void Teleport(Body b, float? angle = null)
    {
        var t = transformCache!;
        var p = t.Position;
        b.SetTransform(new AVector2(p.X, p.Y), angle ?? AetherConvert.ZAngle(t.Rotation));
        if (b.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static)
            b.Awake = true;
        syncedVersion = t.Version;
        var scale = t.LossyScale;
        if (scale != builtScale)
        {
            builtScale = scale;
            foreach (var c in attached)
                c.MarkGeometryDirty();
        }
    }

    /// <summary>Teleports the body now if its transform was moved by code since the last write-back.</summary>
    internal void SyncFromTransform()
    {
        if (body is not null && transformCache!.Version != syncedVersion)
            Teleport(body);
    }

    /// <summary>Before the world step: teleport if moved by code, kinematic moves, gravity scale.</summary>
    internal void PreStep(float dt, AVector2 gravity)
    {
        var b = body!;
        if (transformCache!.Version != syncedVersion)
            Teleport(b);
        if (hasMoveTarget)
        {
            velocityBeforeMove = b.LinearVelocity;
            angularVelocityBeforeMove = b.AngularVelocity;
            var angle = moveHasRotation ? moveAngle : b.Rotation;
            var origin = moveHasPosition ? movePosition.ToAether() : b.Position;
            var lc = b.LocalCenter;
            var (sin, cos) = MathF.SinCos(angle);
            var targetCenter = origin + new AVector2(cos * lc.X - sin * lc.Y, sin * lc.X + cos * lc.Y);
            b.LinearVelocity = (targetCenter - b.WorldCenter) * (1f / dt);
            b.AngularVelocity = (angle - b.Rotation) / dt;
            b.Awake = true;
        }
        var awake = b.Awake;
        awakeBeforeStep = awake;
        if (gravityScale != 1f && gravityScale != 0f && awake && b.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic)
            b.ApplyForce(gravity * (b.Mass * gravityScale), b.WorldCenter);
    }

    /// <summary>After the world step: the pose goes back to the transform.</summary>
    internal void PostStep()
    {
        var b = body!;
        if (hasMoveTarget)
        {
            hasMoveTarget = moveHasPosition = moveHasRotation = false;
            b.LinearVelocity = velocityBeforeMove;
            b.AngularVelocity = angularVelocityBeforeMove;
        }
        if (!awakeBeforeStep && !b.Awake)
            return;
        var t = transformCache!;
        var p = b.Position;
        if (t.Parent is null)
            t.LocalPosition = new Vector3(p.X, p.Y, t.LocalPosition.Z);
        else
            t.Position = new Vector3(p.X, p.Y, t.Position.Z);
        t.Rotation = AetherConvert.FromZAngle(b.Rotation);
        syncedVersion = t.Version;
    }
}
