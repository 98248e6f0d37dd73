namespace Drawbreak.Platform.Scenes;

/// <summary>
/// A configurable event: actions bound in content, plus listeners added by code. Raising it calls
/// each live binding in order; a binding whose component is gone is skipped. An exception in one
/// binding is reported and does not stop the others.
/// </summary>
public sealed class ActionEvent
{
    private readonly List<ActionBinding> bindings = [];
    private readonly List<Action> listeners = [];

    public IReadOnlyList<ActionBinding> Bindings => bindings;

    /// <summary>True when raising it would call something.</summary>
    public bool HasBindings => bindings.Count > 0 || listeners.Count > 0;

    public void Add(ActionBinding binding) => bindings.Add(binding);

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void Invoke()
    {
        foreach (var binding in bindings.ToArray())
        {
            if (!binding.Target.IsAlive)
                continue;
            binding.Target.Engine.Call(binding.Target, binding.Invoke, binding.ActionName);
        }
        foreach (var listener in listeners.ToArray())
            listener();
    }

    internal ActionEvent CopyWith(Func<Component, Component> remap)
    {
        var copy = new ActionEvent();
        foreach (var b in bindings)
            copy.bindings.Add(b.Retarget(remap(b.Target)));
        return copy;
    }
}
