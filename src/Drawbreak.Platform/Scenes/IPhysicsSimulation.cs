namespace Drawbreak.Platform.Scenes;

/// <summary>
/// The physics world as the frame loop sees it. Called once per fixed step, after the step's
/// per-step calls: push transform changes to bodies, apply forces, step the world, write poses
/// back and dispatch contact and trigger events, in that order.
/// </summary>
public interface IPhysicsSimulation
{
    void Step(float fixedDeltaTime);
}
