/*
 * Checks scene loading by name and by build position, reloading, unknown scenes and delayed calls
 * at an unload. The scenes are built in code, and the order of the pairs given to WithScenes is
 * the build order. LoadImmediately switches inside the call, whereas LoadScene and
 * ReloadActiveScene take effect during the next RunFrame, so tests run a frame before they look.
 */
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Tests.Scenes;

public class SceneLoadingTests
{
    private sealed class Marker : Component
    {
        public static int Created;
        protected internal override void Awake() => Created++;
    }

    /// <summary>
    /// Splash is at position 0 with one root object and Game at position 1 with two.
    /// </summary>
    private static Engine TwoScenes() => EngineFixture.WithScenes(
        ("Splash", e => e.CreateObject("splash").AddComponent<Marker>()),
        ("Game", e =>
        {
            e.CreateObject("level").AddComponent<Marker>();
            e.CreateObject("panel");
        }));

    [Fact]
    public void AReloadRecreatesSceneObjectsWhileAKeptObjectSurvives()
    {
        var engine = TwoScenes();
        engine.Scenes.LoadImmediately("Game");
        var level = engine.Scenes.ActiveScene.RootObjects.First(o => o.Name == "level");
        var kept = engine.CreateObject("analytics");
        // Exempts the object from the unload that removes everything else made in the scene.
        engine.DontDestroyOnLoad(kept);

        engine.Scenes.ReloadActiveScene();
        Assert.True(level.IsAlive); // the load waits for the end of the frame
        engine.RunFrame(0.01f);

        Assert.False(level.IsAlive);
        Assert.True(kept.IsAlive);
        var fresh = engine.Scenes.ActiveScene.RootObjects.First(o => o.Name == "level");
        // A new id shows that the object was built again and not kept.
        Assert.NotEqual(level.InstanceId, fresh.InstanceId);
        Assert.Equal("Game", engine.Scenes.ActiveScene.Name);
        Assert.Equal(2, engine.FindObjectsOfType<Marker>().Length + 1); // one Marker in Game, kept has none
    }

    [Fact]
    public void LoadByNameAndByBuildPosition()
    {
        var engine = TwoScenes();
        engine.Scenes.LoadImmediately("Splash");
        engine.Scenes.LoadScene(1);
        engine.RunFrame(0.01f);
        Assert.Equal("Game", engine.Scenes.ActiveScene.Name);
        Assert.Equal(1, engine.Scenes.ActiveScene.BuildIndex);
        engine.Scenes.LoadScene("Splash");
        engine.RunFrame(0.01f);
        Assert.Equal("Splash", engine.Scenes.ActiveScene.Name);
        Assert.Single(engine.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void AnUnknownSceneIsAnErrorLineAndNothingChanges()
    {
        var engine = TwoScenes();
        engine.Scenes.LoadImmediately("Splash");
        // The name is not in the list and position 7 is past its two scenes. Neither call throws
        // or leaves a load pending.
        engine.Scenes.LoadScene("Nowhere");
        engine.Scenes.LoadScene(7);
        engine.RunFrame(0.01f);
        Assert.Equal("Splash", engine.Scenes.ActiveScene.Name);
        Assert.False(engine.Scenes.IsLoadPending);
    }

    [Fact]
    public void DelayedCallsOfAnUnloadedSceneAreDropped()
    {
        var engine = EngineFixture.WithScenes(("A", e => { }), ("B", e => { }));
        engine.Scenes.LoadImmediately("A");
        var caller = engine.CreateObject("caller").AddComponent<Ticker>();
        caller.Invoke(caller.Tick, 1f);
        engine.Scenes.LoadScene("B");
        // 100 frames of 1/60 s make about 1.67 s, past the 1 s delay, so a call that outlived its
        // scene would have ticked.
        engine.Frames(100);
        Assert.Equal(0, caller.Ticks);
    }

    private sealed class Ticker : Component
    {
        public int Ticks;
        public void Tick() => Ticks++;
    }
}
