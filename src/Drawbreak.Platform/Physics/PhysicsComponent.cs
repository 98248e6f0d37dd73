using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Physics;

/// <summary>
/// Base of the components the physics world realises: bodies, colliders and joints. Such a
/// component takes part in the world between its OnEnable and OnDisable. Changes to it are
/// recorded at once and realised by the world at its next safe point: the start of a step, right
/// after the world step, or the next query or body access, whichever comes first, in the order
/// they were made. So content may set fields in any order before Awake, and a change made while
/// the engine's world is locked never reaches it.
/// </summary>
public abstract class PhysicsComponent : Component
{
    internal PhysicsWorld? world;
    internal bool wanted;
    internal bool queued;

    /// <summary>The world of this component's engine (the one registered with its services).</summary>
    internal PhysicsWorld World => world ??= PhysicsWorld.Of(Engine);

    protected internal sealed override void OnEnable()
    {
        wanted = true;
        World.MarkDirty(this);
    }

    protected internal sealed override void OnDisable()
    {
        wanted = false;
        world?.MarkDirty(this);
    }

    /// <summary>Marks this component for the world's next safe point, if it takes part in a world.</summary>
    internal void Touch() => world?.MarkDirty(this);

    /// <summary>Brings the world's objects in line with this component's current wishes.</summary>
    internal abstract void Reconcile();
}
