using Drawbreak.Game.Flow;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Rendering;
using PColor = Drawbreak.Platform.Rendering.Color;

namespace Drawbreak.Desktop.Editor;

/// <summary>The game scene's main camera, read from the content, so that the editor shows a
/// level as the game frames it.</summary>
public static class GameCamera
{
    public static float HalfHeight(GameContent content) => Read(content).OrthographicSize;

    public static PColor Background(GameContent content) => Read(content).BackgroundColor;

    private static (float OrthographicSize, PColor BackgroundColor) Read(GameContent content)
    {
        using var session = GameSession.Create(new GameSessionOptions { Content = content });
        session.Engine.Scenes.LoadImmediately(SplashLoading.GameSceneName);
        var camera = Camera.MainOf(session.Engine)
            ?? throw new InvalidDataException("the Game scene has no main camera");
        return (camera.OrthographicSize, camera.BackgroundColor);
    }
}
