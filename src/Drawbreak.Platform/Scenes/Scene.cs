namespace Drawbreak.Platform.Scenes;

/// <summary>A loaded scene: its name, its position in the build list and its root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = [];

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Position in the build list; -1 for the scene of objects kept across loads.</summary>
    public int BuildIndex { get; }

    public IReadOnlyList<GameObject> RootObjects => roots;

    internal void AddRoot(GameObject go)
    {
        go.OwnScene = this;
        roots.Add(go);
    }

    internal void RemoveRoot(GameObject go)
    {
        if (go.OwnScene == this)
            go.OwnScene = null;
        roots.Remove(go);
    }

    public override string ToString() => Name;
}
