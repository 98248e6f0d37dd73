using Drawbreak.Desktop.Launch;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Desktop.Tests.Window;

/// <summary>The shipped game scene laid out headless, to find where things are on a screenshot of
/// the window.</summary>
internal static class SceneLayout
{
    /// <summary>A session with the game scene loaded, <paramref name="prepare"/> run on it, and
    /// then <paramref name="frames"/> frames of 1/60 s played.</summary>
    public static GameSession GameScene(int frames, Action<Engine>? prepare = null)
    {
        var session = GameSession.Create(new GameSessionOptions
        {
            ContentRoot = Launch.Drawbreak.ContentDir,
            ComponentAssemblies = ComponentAssemblies.All,
        });
        session.Engine.Scenes.LoadImmediately("Game");
        prepare?.Invoke(session.Engine);
        for (var i = 0; i < frames; i++)
            session.Engine.RunFrame(1f / 60f);
        return session;
    }
}
