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
public sealed class HingeJoint2D : Joint2D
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
            if (Revolute is not null)
                Revolute.CollideConnected = value;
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
            return Revolute is not null;
        }
    }

    public float JointAngle
    {
        get
        {
            world?.Flush();
            return Revolute is null ? 0f : Revolute.JointAngle * AetherConvert.DegreesPerRadian;
        }
    }

    public float JointSpeed
    {
        get
        {
            world?.Flush();
            return Revolute is null ? 0f : Revolute.JointSpeed * AetherConvert.DegreesPerRadian;
        }
    }

    /// <summary>World position of the anchor on this body, in m.</summary>
    public Vector2 WorldAnchor
    {
        get
        {
            world?.Flush();
            return Revolute is null ? Flatten(Transform.TransformPoint(new Vector3(anchor, 0f))) : Revolute.WorldAnchorB.ToNumerics();
        }
    }

    /// <summary>Force the joint applied over the last step, in N.</summary>
    public Vector2 ReactionForce
    {
        get
        {
            world?.Flush();
            return Revolute is null ? Vector2.Zero : Revolute.GetReactionForce(1f / World.LastStepSeconds).ToNumerics();
        }
    }

    private RevoluteJoint? Revolute => Current as RevoluteJoint;

    private void ApplyMotorAndLimits()
    {
        if (Revolute is not { } joint)
            return;
        joint.MotorEnabled = useMotor;
        joint.MotorSpeed = motorSpeed * AetherConvert.RadiansPerDegree;
        joint.MaxMotorTorque = maxMotorTorque;
        joint.LimitEnabled = useLimits;
        joint.SetLimits(MathF.Min(lowerAngle, upperAngle) * AetherConvert.RadiansPerDegree,
            MathF.Max(lowerAngle, upperAngle) * AetherConvert.RadiansPerDegree);
        WakeOwnBody();
    }

    private protected override Rigidbody2D? Connected => connectedBody;

    private protected override Joint Make(Body a, Body b)
    {
        var worldAnchor = Flatten(Transform.TransformPoint(new Vector3(anchor, 0f)));
        Vector2 worldConnected;
        if (autoConfigure)
        {
            worldConnected = worldAnchor;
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
        var joint = worldConnected == worldAnchor
            ? new RevoluteJoint(a, b, worldAnchor.ToAether(), useWorldCoordinates: true)
            : new RevoluteJoint(a, b, worldConnected.ToAether(), worldAnchor.ToAether(), useWorldCoordinates: true);
        joint.CollideConnected = enableCollision;
        return joint;
    }

    private protected override void Made(Body b) => ApplyMotorAndLimits();
}
