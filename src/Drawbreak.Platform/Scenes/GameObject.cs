namespace Drawbreak.Platform.Scenes;

/// <summary>
/// A scene object: a name, a physics layer, an active flag, a transform and components. Objects
/// are made by <see cref="Engine.CreateObject"/>, <see cref="Engine.Instantiate(GameObject)"/>
/// or by content loading; they are never freed by hand. A destroyed object counts as absent:
/// test <see cref="IsAlive"/> (or <see cref="SceneObjectExtensions.Exists(GameObject?)"/>) rather than comparing with null.
/// </summary>
public sealed class GameObject
{
    public const int LayerCount = 32;

    private readonly List<Component> components = [];
    private int layer;
    private bool activeSelf = true;

    internal GameObject(Engine engine, string name, bool isTemplate, long instanceId)
    {
        Engine = engine;
        Name = name;
        IsTemplate = isTemplate;
        InstanceId = instanceId;
        Transform = new Transform(this);
    }

    public Engine Engine { get; }

    public string Name { get; set; }

    /// <summary>Identity for the life of the process; a copy gets a new one.</summary>
    public long InstanceId { get; }

    /// <summary>A template (prefab or level template) lives outside every scene and gets no calls;
    /// only its copies do.</summary>
    public bool IsTemplate { get; }

    public Transform Transform { get; }

    public IReadOnlyList<Component> Components => components;

    internal bool Destroyed { get; set; }

    internal bool DestroyRequested { get; set; }

    /// <summary>The scene a root object belongs to; children report their root's scene.</summary>
    internal Scene? OwnScene { get; set; }

    public Scene? Scene => Transform.Root.GameObject.OwnScene;

    public bool IsAlive => !Destroyed;

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or >= LayerCount)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"layer of '{Name}' must be 0 to {LayerCount - 1}");
            layer = value;
        }
    }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (IsTemplate || Destroyed)
                return false;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.GameObject.activeSelf)
                    return false;
            }
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value)
            return;
        Engine.ChangeActive(this, value, () => activeSelf = value);
    }

    internal void SetActiveSilently(bool value) => activeSelf = value;

    public T AddComponent<T>() where T : Component, new() => (T)Engine.AttachComponent(this, new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        var component = (Component?)Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"could not create {type.Name}");
        return Engine.AttachComponent(this, component);
    }

    internal void AddComponentInternal(Component component) => components.Add(component);

    internal void RemoveComponentInternal(Component component) => components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (!c.destroyed && c is T match)
                return match;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (!c.destroyed && type.IsInstanceOfType(c))
                return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var found = GetComponent<T>();
        component = found!;
        return found is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (!c.destroyed && c is T match)
                list.Add(match);
        }
        return [.. list];
    }

    /// <summary>This object first, then its descendants depth-first. Inactive objects are skipped
    /// (with their subtrees) unless <paramref name="includeInactive"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        foreach (var child in Transform.Children)
        {
            var go = child.GameObject;
            if (go.Destroyed || (!includeInactive && !go.activeSelf))
                continue;
            var found = go.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        if (includeInactive || ActiveInHierarchy || IsTemplate)
            CollectInChildren(list, includeInactive);
        return [.. list];
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        foreach (var c in components)
        {
            if (!c.destroyed && c is T match)
                list.Add(match);
        }
        foreach (var child in Transform.Children)
        {
            var go = child.GameObject;
            if (go.Destroyed || (!includeInactive && !go.activeSelf))
                continue;
            go.CollectInChildren(list, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    public override string ToString() => Name;
}
