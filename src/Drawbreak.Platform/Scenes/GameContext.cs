namespace Drawbreak.Platform.Scenes;

/// <summary>
/// The game state one engine owns beyond its scene objects: state objects that outlive scene
/// loads, created with their defaults on first use, and the single-instance controllers. Each
/// engine has its own, so two games in one process never see each other's state and a new engine
/// starts from the defaults. The game's static access paths read and write the context of the
/// running engine (<see cref="Current"/>).
/// </summary>
/// <remarks>Used from the engine's own flow: its thread, and work that thread starts and waits
/// for (a callback handed to a worker while the frame waits).</remarks>
public sealed class GameContext
{
    private readonly Dictionary<Type, object> states = [];
    private readonly Dictionary<Type, object> instances = [];

    /// <summary>The context of the engine running on this flow of work.</summary>
    public static GameContext Current => Engine.Current.Context;

    /// <summary>The state object of type <typeparamref name="T"/>, made with its defaults the first
    /// time it is asked for.</summary>
    public T Get<T>() where T : class, new()
    {
        if (states.TryGetValue(typeof(T), out var state))
            return (T)state;
        var created = new T();
        states.Add(typeof(T), created);
        return created;
    }

    /// <summary>The single instance of <typeparamref name="T"/> set last, or null.</summary>
    public T? Instance<T>() where T : class =>
        instances.TryGetValue(typeof(T), out var instance) ? (T)instance : null;

    public void SetInstance<T>(T? instance) where T : class
    {
        if (instance is null)
            instances.Remove(typeof(T));
        else
            instances[typeof(T)] = instance;
    }
}
