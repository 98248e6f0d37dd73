/*
 * Passes gravity, cast and overlap queries and layer-pair settings on to PhysicsWorld.Current,
 * which is looked up anew at each call, so no world is held here.
 */
using System.Numerics;

namespace Drawbreak.Platform.Physics;

/// <summary>
/// Queries on the physics world of the engine running on this thread, for game code that has no
/// world at hand. Each call forwards to the same method of <see cref="PhysicsWorld.Current"/>.
/// </summary>
public static class Physics2D
{
    public static Vector2 Gravity
    {
        get => PhysicsWorld.Current.Gravity;
        set => PhysicsWorld.Current.Gravity = value;
    }

    /// <summary>
    /// The default mask of -1 has all 32 bits set, the same as LayerMask.All. A LayerMask converts
    /// to int implicitly, but a bare layer number is read as bits: 3 selects layers 0 and 1, while
    /// layer 3 is LayerMask.FromLayer(3), or 8.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = -1) =>
        PhysicsWorld.Current.Raycast(origin, direction, distance, layerMask);

    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = -1) =>
        PhysicsWorld.Current.RaycastAll(origin, direction, distance, layerMask);

    public static RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = -1) =>
        PhysicsWorld.Current.Linecast(start, end, layerMask);

    public static RaycastHit2D[] CircleCastAll(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = -1) =>
        PhysicsWorld.Current.CircleCastAll(origin, radius, direction, distance, layerMask);

    public static RaycastHit2D CircleCast(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = -1) =>
        PhysicsWorld.Current.CircleCast(origin, radius, direction, distance, layerMask);

    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = -1) =>
        PhysicsWorld.Current.OverlapCircleAll(point, radius, layerMask);

    /// <summary>
    /// The result is nullable, so callers must check it before use.
    /// </summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = -1) =>
        PhysicsWorld.Current.OverlapCircle(point, radius, layerMask);

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = -1) =>
        PhysicsWorld.Current.OverlapPoint(point, layerMask);

    /// <summary>
    /// Takes two layer numbers from 0 to 31, not masks as the queries above do. The pair is ignored
    /// by default; pass false to undo that.
    /// </summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) =>
        PhysicsWorld.Current.IgnoreLayerCollision(layerA, layerB, ignore);
}
