using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Drawbreak.Platform.Physics;

/// <summary>
/// What every joint between this object's <see cref="Rigidbody2D"/> (required on the same object)
/// and a connected body (or the world) shares: taking part in the world while enabled, and making
/// the physics joint again whenever either body is rebuilt or a setting asks for it
/// (<see cref="Remake"/>). A joint kind says which body it connects to and how its physics joint
/// is made from the two bodies, at the world's safe point.
/// </summary>
public abstract class Joint2D : PhysicsComponent
{
    private Joint? joint;
    private Body? jointBodyA;
    private Body? jointBodyB;
    private bool registered;
    private bool reportedMissingBody;

    /// <summary>The physics joint while it is in the world; null otherwise.</summary>
    private protected Joint? Current => joint;

    /// <summary>The body this object's body is joined to; null joins it to the world.</summary>
    private protected abstract Rigidbody2D? Connected { get; }

    /// <summary>Makes the physics joint between <paramref name="a"/> (the connected body, or the
    /// world's ground) and <paramref name="b"/> (this object's body); both bodies' poses are in
    /// line with their transforms.</summary>
    private protected abstract Joint Make(Body a, Body b);

    /// <summary>Called once the joint made by <see cref="Make"/> is in the world.</summary>
    private protected virtual void Made(Body b)
    {
    }

    /// <summary>Asks for the joint to be made again at the world's next safe point.</summary>
    private protected void Remake()
    {
        jointBodyA = null;
        Touch();
    }

    /// <summary>Wakes this object's body, when the joint is in the world.</summary>
    private protected void WakeOwnBody()
    {
        if (jointBodyB is not null)
            jointBodyB.Awake = true;
    }

    private protected static Vector2 Flatten(Vector3 v) => new(v.X, v.Y);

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
            own = GetComponent<Rigidbody2D>();
            if (own is null)
            {
                if (!reportedMissingBody)
                    Log.Error($"{GetType().Name} on '{Name}' needs a Rigidbody2D on the same object; the joint takes no part");
                reportedMissingBody = true;
            }
        }
        var connected = Connected;
        Body? bodyB = null;
        Body? bodyA = null;
        if (own is not null)
        {
            w.ReconcileNow(own);
            bodyB = own.body;
            if (connected is not null)
            {
                if (connected.IsAlive)
                    w.ReconcileNow(connected);
                bodyA = connected.body;
            }
            else
            {
                bodyA = w.Ground;
            }
        }
        var ready = bodyA is not null && bodyB is not null && bodyA != bodyB;
        if (joint is not null && (!ready || joint.World is null || bodyA != jointBodyA || bodyB != jointBodyB))
        {
            if (joint.World is not null)
                w.aether.Remove(joint);
            joint = null;
        }
        if (!ready || joint is not null)
            return;

        own!.SyncFromTransform();
        connected?.SyncFromTransform();
        joint = Make(bodyA!, bodyB!);
        w.aether.Add(joint);
        jointBodyA = bodyA;
        jointBodyB = bodyB;
        Made(bodyB!);
    }
}
