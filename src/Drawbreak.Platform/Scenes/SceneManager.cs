namespace Drawbreak.Platform.Scenes;

/// <summary>
/// Loads scenes from the <see cref="ISceneSource"/> by name or build position. A load asked for
/// during a frame happens at that frame's end: every object of the active scene is destroyed
/// (disabled, then destroyed calls) except those kept across loads, then the new scene is built
/// whole and its objects get their creation calls. Writes a "scene" trace line per load.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine engine;
    private readonly Scene kept = new("DontDestroyOnLoad", -1);
    private Scene? active;
    private (string Name, int Index)? pending;

    internal SceneManager(Engine engine) => this.engine = engine;

    public ISceneSource? Source { get; set; }

    /// <summary>The active scene; before any load, an empty scene named "Untitled".</summary>
    public Scene ActiveScene => active ??= new Scene("Untitled", -1);

    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            yield return ActiveScene;
            yield return kept;
        }
    }

    public int SceneCountInBuild => Source?.BuildList.Count ?? 0;

    /// <summary>Loads the scene at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            engine.Log.Error($"Scene '{name}' couldn't be loaded because it is not in the build list. Add it to content/scenes/build.json.");
            return;
        }
        pending = (name, index);
    }

    public void LoadScene(int buildIndex)
    {
        var list = Source?.BuildList ?? [];
        if (buildIndex < 0 || buildIndex >= list.Count)
        {
            engine.Log.Error($"Scene with build index {buildIndex} couldn't be loaded: the build list has {list.Count} scenes.");
            return;
        }
        pending = (list[buildIndex], buildIndex);
    }

    /// <summary>Loads the active scene again, from its content.</summary>
    public void ReloadActiveScene()
    {
        if (active is null || active.BuildIndex < 0)
        {
            engine.Log.Error("There is no loaded scene to reload.");
            return;
        }
        pending = (active.Name, active.BuildIndex);
    }

    public bool IsLoadPending => pending is not null;

    /// <summary>Loads a scene now, outside the frame loop (the host's first scene, tests).</summary>
    public void LoadImmediately(string name)
    {
        var index = IndexOf(name);
        if (index < 0)
            throw new InvalidOperationException($"scene '{name}' is not in the build list");
        Load(name, index);
    }

    internal void PerformPendingLoad()
    {
        if (pending is not { } p)
            return;
        pending = null;
        Load(p.Name, p.Index);
    }

    private void Load(string name, int index)
    {
        var source = Source ?? throw new InvalidOperationException("no scene source is set");
        if (active is not null)
            engine.DestroySceneObjects(active);
        var scene = new Scene(name, index);
        active = scene;
        engine.Trace.Write("scene", ("name", name));
        // A scene that fails half-way is torn down before the construction batch closes, so none
        // of its objects ever gets a creation call.
        using (engine.BeginConstruction())
        {
            try
            {
                source.Populate(engine, scene);
            }
            catch (Exception ex)
            {
                engine.DestroySceneObjects(scene);
                if (engine.RethrowComponentExceptions)
                    throw;
                engine.Log.Error($"Scene '{name}' could not be built: {ex.Message}");
            }
        }
    }

    private int IndexOf(string name)
    {
        var list = Source?.BuildList ?? [];
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] == name)
                return i;
        }
        return -1;
    }

    internal void AttachRoot(GameObject go)
    {
        go.Scene?.RemoveRoot(go);
        ActiveScene.AddRoot(go);
    }

    internal void Keep(GameObject root)
    {
        if (root.OwnScene == kept)
            return;
        root.OwnScene?.RemoveRoot(root);
        kept.AddRoot(root);
    }
}
