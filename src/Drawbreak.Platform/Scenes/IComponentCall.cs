namespace Drawbreak.Platform.Scenes;

/// <summary>
/// One call into a component, as a value: the engine runs it inside its exception guard
/// (<see cref="Engine.Call{TCall}"/>) without a delegate or a closure, so per-frame and per-step
/// calls allocate nothing. Implement it on a struct holding the call's arguments.
/// </summary>
internal interface IComponentCall
{
    void Invoke(Component component);
}
