/*
 * Keeps at most one Aether revolute joint in step with this component's fields. Setters store a
 * value, then either mark the component through Remake, when the joint must be built anew, or
 * write straight to the live joint. The world later calls Reconcile, which registers the
 * component, brings both bodies up to date, drops a joint that no longer fits and builds a new
 * one. Getters that read the joint flush the world first, so they see changes still waiting.
 */
using System.Numerics;
using Drawbreak.Platform.Scenes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Drawbreak.Platform.Physics;

/// <summary>
/// Pins this object's <see cref="Rigidbody2D"/> (required on the same object) to
/// <see cref="ConnectedBody"/>, or to the world when that is null, so that the two turn about one
/// point. <see cref="Anchor"/> is in this object's frame; <see cref="ConnectedAnchor"/> in the
/// connected body's frame (world coordinates without one). With
/// <see cref="AutoConfigureConnectedAnchor"/> the connected anchor is placed on the anchor
/// whenever the joint is made. Angles are in degrees (this body's rotation relative to the
/// connected one, counter-clockwise positive), speeds in degrees per second, torque in N·m.
/// </summary>
public sealed class HingeJoint2D : PhysicsComponent
{
    private Rigidbody2D? connectedBody;
    private Vector2 anchor;
    private Vector2 connectedAnchor;
    private bool autoConfigure = true;
    private bool enableCollision;
    private bool useMotor;
    private float motorSpeed;
    private float maxMotorTorque = 10000f;
    private bool useLimits;
    private float lowerAngle;
    private float upperAngle;

    /// <summary>
    /// Null while there is no joint. The two bodies below are those it was built with, A the
    /// connected body or the ground and B this object's own; Reconcile compares them with the
    /// current ones to spot a replaced body.
    /// </summary>
    private RevoluteJoint? joint;
    private Body? jointBodyA;
    private Body? jointBodyB;
    /// <summary>
    /// What the world was last told; it lags behind wanted until Reconcile runs, so AddJoint and
    /// RemoveJoint are called in turn and not twice running.
    /// </summary>
    private bool registered;
    /// <summary>
    /// Set at the first report and not cleared, so a missing body is logged once per component
    /// rather than at each Reconcile.
    /// </summary>
    private bool reportedMissingBody;

    public Rigidbody2D? ConnectedBody
    {
        get => connectedBody;
        set
        {
            connectedBody = value;
            Remake();
        }
    }

    public Vector2 Anchor
    {
        get => anchor;
        set
        {
            anchor = value;
            Remake();
        }
    }

    public Vector2 ConnectedAnchor
    {
        get => connectedAnchor;
        set
        {
            connectedAnchor = value;
            Remake();
        }
    }

    public bool AutoConfigureConnectedAnchor
    {
        get => autoConfigure;
        set
        {
            autoConfigure = value;
            Remake();
        }
    }

    /// <summary>Whether the two joined bodies still collide with each other.</summary>
    public bool EnableCollision
    {
        get => enableCollision;
        set
        {
            enableCollision = value;
            // A live joint takes the change without being rebuilt; otherwise Reconcile copies the
            // stored value when it makes one.
            if (joint is not null)
                joint.CollideConnected = value;
        }
    }

    public bool UseMotor
    {
        get => useMotor;
        set
        {
            useMotor = value;
            ApplyMotorAndLimits();
        }
    }

    public float MotorSpeed
    {
        get => motorSpeed;
        set
        {
            motorSpeed = value;
            ApplyMotorAndLimits();
        }
    }

    public float MaxMotorTorque
    {
        get => maxMotorTorque;
        set
        {
            // The negated comparison also rejects NaN, for which value >= 0 is false; the second
            // test rejects infinity.
            if (!(value >= 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "motor torque must be a finite number of 0 or more");
            maxMotorTorque = value;
            ApplyMotorAndLimits();
        }
    }

    public bool UseLimits
    {
        get => useLimits;
        set
        {
            useLimits = value;
            ApplyMotorAndLimits();
        }
    }

    public float LowerAngle
    {
        get => lowerAngle;
        set
        {
            lowerAngle = value;
            ApplyMotorAndLimits();
        }
    }

    public float UpperAngle
    {
        get => upperAngle;
        set
        {
            upperAngle = value;
            ApplyMotorAndLimits();
        }
    }

    /// <summary>Whether the joint is in the world now.</summary>
    public bool IsConnected
    {
        get
        {
            world?.Flush();
            return joint is not null;
        }
    }

    public float JointAngle
    {
        get
        {
            world?.Flush();
            return joint is null ? 0f : joint.JointAngle * AetherConvert.DegreesPerRadian;
        }
    }

    public float JointSpeed
    {
        get
        {
            world?.Flush();
            return joint is null ? 0f : joint.JointSpeed * AetherConvert.DegreesPerRadian;
        }
    }

    /// <summary>World position of the anchor on this body, in m.</summary>
    public Vector2 WorldAnchor
    {
        get
        {
            world?.Flush();
            // Own body is passed as body B when the joint is built, hence WorldAnchorB. Without a
            // joint the point comes from the transform alone.
            return joint is null ? Flatten(Transform.TransformPoint(new Vector3(anchor, 0f))) : joint.WorldAnchorB.ToNumerics();
        }
    }

    /// <summary>Force the joint applied over the last step, in N.</summary>
    public Vector2 ReactionForce
    {
        get
        {
            world?.Flush();
            // Aether wants the inverse of the step time: a step of 0.02 s passes 50.
            return joint is null ? Vector2.Zero : joint.GetReactionForce(1f / World.LastStepSeconds).ToNumerics();
        }
    }

    /// <summary>
    /// Forgetting body A makes the comparison in Reconcile fail even if both bodies are unchanged,
    /// so the old joint is removed and rebuilt with the new anchors. Before the first enable there
    /// is no world, and Touch does nothing.
    /// </summary>
    private void Remake()
    {
        jointBodyA = null;
        Touch();
    }

    private void ApplyMotorAndLimits()
    {
        if (joint is null)
            return;
        joint.MotorEnabled = useMotor;
        joint.MotorSpeed = motorSpeed * AetherConvert.RadiansPerDegree;
        joint.MaxMotorTorque = maxMotorTorque;
        joint.LimitEnabled = useLimits;
        // Sorting lets the two angles be set one at a time or in either order: lower 90 and upper
        // -45 give limits of about -0.785 to 1.571 rad.
        joint.SetLimits(MathF.Min(lowerAngle, upperAngle) * AetherConvert.RadiansPerDegree,
            MathF.Max(lowerAngle, upperAngle) * AetherConvert.RadiansPerDegree);
        // A sleeping body is not simulated, so it would not react to a new motor speed or limit
        // until something else woke it.
        jointBodyB?.Awake = true;
    }

    private static Vector2 Flatten(Vector3 v) => new(v.X, v.Y);

    internal override void Reconcile()
    {
        var w = World;
        if (wanted != registered)
        {
            if (wanted)
                w.AddJoint(this);
            else
                w.RemoveJoint(this);
            registered = wanted;
        }
        Rigidbody2D? own = null;
        if (wanted)
        {
            // When the component is not wanted, own stays null; ready then comes out false and the
            // joint is removed below.
            own = GetComponent<Rigidbody2D>();
            if (own is null)
            {
                if (!reportedMissingBody)
                    Log.Error($"HingeJoint2D on '{Name}' needs a Rigidbody2D on the same object; the joint takes no part");
                reportedMissingBody = true;
            }
        }
        Body? bodyB = null;
        Body? bodyA = null;
        if (own is not null)
        {
            // The joint may come up before its bodies in the order of changes, so both are
            // realised here first.
            w.ReconcileNow(own);
            bodyB = own.body;
            if (connectedBody is not null)
            {
                if (connectedBody.IsAlive)
                    w.ReconcileNow(connectedBody);
                // A connected body that has no physics body leaves this null, which drops the
                // joint instead of pinning it to the ground.
                bodyA = connectedBody.body;
            }
            else
            {
                bodyA = w.Ground;
            }
        }
        var ready = bodyA is not null && bodyB is not null && bodyA != bodyB;
        // A null World means the joint has already left the simulation, as when Aether removes a
        // body together with its joints; removing it again must be avoided.
        if (joint is not null && (!ready || joint.World is null || bodyA != jointBodyA || bodyB != jointBodyB))
        {
            if (joint.World is not null)
                w.aether.Remove(joint);
            joint = null;
        }
        if (!ready || joint is not null)
            return;

        // The constructor turns world anchors into body coordinates using each body's current
        // pose, so both poses must match their transforms first.
        own!.SyncFromTransform();
        connectedBody?.SyncFromTransform();
        var worldAnchor = Flatten(Transform.TransformPoint(new Vector3(anchor, 0f)));
        Vector2 worldConnected;
        if (autoConfigure)
        {
            worldConnected = worldAnchor;
            // Writes the field, not the property, whose setter would ask for another rebuild. With
            // an unrotated, unscaled connected body at (3, 1) and the anchor at (5, 1), this
            // stores (2, 0).
            connectedAnchor = connectedBody is null
                ? worldAnchor
                : Flatten(connectedBody.Transform.InverseTransformPoint(new Vector3(worldAnchor, 0f)));
        }
        else
        {
            worldConnected = connectedBody is null
                ? connectedAnchor
                : Flatten(connectedBody.Transform.TransformPoint(new Vector3(connectedAnchor, 0f)));
        }
        // Anchor order follows body order: the connected point belongs to A, this object's anchor
        // to B.
        joint = worldConnected == worldAnchor
            ? new RevoluteJoint(bodyA!, bodyB!, worldAnchor.ToAether(), useWorldCoordinates: true)
            : new RevoluteJoint(bodyA!, bodyB!, worldConnected.ToAether(), worldAnchor.ToAether(), useWorldCoordinates: true);
        joint.CollideConnected = enableCollision;
        w.aether.Add(joint);
        jointBodyA = bodyA;
        jointBodyB = bodyB;
        // Runs after jointBodyB is set, since it wakes that body.
        ApplyMotorAndLimits();
    }
}
