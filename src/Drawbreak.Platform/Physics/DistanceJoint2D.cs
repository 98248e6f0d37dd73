using System.Numerics;
using Drawbreak.Platform.Scenes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Drawbreak.Platform.Physics;

/// <summary>
/// Keeps a point of this object's <see cref="Rigidbody2D"/> (required on the same object) at
/// <see cref="Distance"/> from a point of <see cref="ConnectedBody"/>, or of the world when that
/// is null. With <see cref="MaxDistanceOnly"/> (the default) the two may come closer, as on a
/// string, and only the far end is held; without it they are held at the distance, as on a rod.
/// <see cref="Anchor"/> is in this object's frame; <see cref="ConnectedAnchor"/> in the connected
/// body's frame (world coordinates without one). With <see cref="AutoConfigureDistance"/> the
/// distance is taken from where the two anchors are when the joint is made. Lengths in m.
/// </summary>
public sealed class DistanceJoint2D : Joint2D
{
    private Rigidbody2D? connectedBody;
    private Vector2 anchor;
    private Vector2 connectedAnchor;
    private float distance = 1f;
    private bool autoConfigureDistance = true;
    private bool maxDistanceOnly = true;
    private bool enableCollision = true;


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

    /// <summary>How far apart the anchors are held, in m; above 0.</summary>
    public float Distance
    {
        get => distance;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "a joint's distance must be a finite number of metres above 0");
            distance = value;
            Remake();
        }
    }

    public bool AutoConfigureDistance
    {
        get => autoConfigureDistance;
        set
        {
            autoConfigureDistance = value;
            Remake();
        }
    }

    public bool MaxDistanceOnly
    {
        get => maxDistanceOnly;
        set
        {
            maxDistanceOnly = value;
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
            if (Current is not null)
                Current.CollideConnected = value;
        }
    }

    /// <summary>Whether the joint is in the world now.</summary>
    public bool IsConnected
    {
        get
        {
            world?.Flush();
            return Current is not null;
        }
    }

    /// <summary>World position of the anchor on this body, in m.</summary>
    public Vector2 WorldAnchor
    {
        get
        {
            world?.Flush();
            return Current is null ? Flatten(Transform.TransformPoint(new Vector3(anchor, 0f))) : Current.WorldAnchorB.ToNumerics();
        }
    }

    /// <summary>World position of the anchor on the connected body (or the world), in m.</summary>
    public Vector2 WorldConnectedAnchor
    {
        get
        {
            world?.Flush();
            return Current is null ? ConnectedPoint() : Current.WorldAnchorA.ToNumerics();
        }
    }

    private Vector2 ConnectedPoint() => connectedBody is null
        ? connectedAnchor
        : Flatten(connectedBody.Transform.TransformPoint(new Vector3(connectedAnchor, 0f)));

    private protected override Rigidbody2D? Connected => connectedBody;

    private protected override Joint Make(Body a, Body b)
    {
        var worldAnchor = Flatten(Transform.TransformPoint(new Vector3(anchor, 0f)));
        var worldConnected = ConnectedPoint();
        if (autoConfigureDistance)
        {
            var apart = Vector2.Distance(worldAnchor, worldConnected);
            // Two anchors on one point give no direction to hold; keep the set distance then.
            if (apart > PhysicsTuning.MinJointDistance)
                distance = apart;
        }
        Joint joint = maxDistanceOnly
            ? new RopeJoint(a, b, worldConnected.ToAether(), worldAnchor.ToAether(), useWorldCoordinates: true) { MaxLength = distance }
            : new DistanceJoint(a, b, worldConnected.ToAether(), worldAnchor.ToAether(), useWorldCoordinates: true) { Length = distance };
        joint.CollideConnected = enableCollision;
        return joint;
    }

    private protected override void Made(Body b) => b.Awake = true;
}
