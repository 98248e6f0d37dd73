using System.Globalization;
using System.Numerics;
using Drawbreak.Desktop.Launch;
using Drawbreak.Desktop.Levels;
using Drawbreak.Game.Flow;
using Drawbreak.Game.Pieces;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Rendering;
using SkiaSharp;

namespace Drawbreak.Desktop.Tests.Window;

/// <summary>
/// A bomb going off in the window: the first bomb level played from its reference line, captured
/// a tenth of a second into the blast. The picture stays at <c>blast-screenshot.png</c> in the
/// test output folder for a look.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BlastScreenshotTests
{
    private const string Level = "level31";

    private const int GameSceneFrame = Launch.Drawbreak.GameSceneFrame;

    // The reference line lands on the bomb, whose 1.2 s countdown ends 102 frames after the press.
    private const int FramesFromPressToBlast = 102;

    private const int FramesIntoBlast = 6;

    // The blast's flash and fire cover about this radius around the bomb, in world units.
    private const float BlastRadius = 0.6f;

    private static readonly string Shot = Path.Combine(AppContext.BaseDirectory, "blast-screenshot.png");

    [WindowFact]
    public void A_blast_fills_the_bomb_surroundings_with_its_flash_and_fire()
    {
        var dir = Launch.Drawbreak.TempDir();
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var replayFile = Path.Combine(dir, "blast.replay.json");
        var (pressFrame, index, bomb, edge) = WriteSolutionReplay(replayFile);
        File.WriteAllText(Path.Combine(data, "prefs.json"), $"{{\"关卡\": {index}}}");
        var trace = Path.Combine(dir, "trace.jsonl");
        var at = pressFrame + FramesFromPressToBlast + FramesIntoBlast;
        File.Delete(Shot);

        var result = Launch.Drawbreak.Run("--data-dir", data, "--replay", replayFile, "--trace", trace,
            "--screenshot", Shot, "--at-frame", at.ToString(CultureInfo.InvariantCulture));
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Out}\n{result.Err}");
        Assert.Contains(File.ReadLines(trace), l => l.Contains("Bomb 'Bomb1' exploded", StringComparison.Ordinal));

        using var bmp = SKBitmap.Decode(Shot);
        var scale = bmp.Height / HeadlessBackend.DefaultScreen.Y;
        var cx = bomb.X * scale;
        var cy = bomb.Y * scale;
        var radius = (edge.X - bomb.X) * scale;
        int inside = 0, fire = 0;
        for (var y = (int)(cy - radius); y <= (int)(cy + radius); y++)
        {
            for (var x = (int)(cx - radius); x <= (int)(cx + radius); x++)
            {
                if (x < 0 || y < 0 || x >= bmp.Width || y >= bmp.Height || (x - cx) * (x - cx) + (y - cy) * (y - cy) > radius * radius)
                    continue;
                inside++;
                var c = bmp.GetPixel(x, y);
                // Flash, fireball and sparks are warm and bright; sky, clouds, grass and stone are not.
                if (c.Red > 220 && c.Green > 150 && c.Red > c.Blue + 30)
                    fire++;
            }
        }
        Assert.True(fire > inside / 2, $"{fire} of {inside} pixels around the bomb show the blast");
    }

    /// <summary>The level's reference line as a replay of a whole launch (the frames the verifier
    /// plays), its press frame, the level's place in the game's list, and in screen pixels of the
    /// replay where its bomb stands and a point at the blast's radius from it.</summary>
    private static (int PressFrame, int Index, Vector2 Bomb, Vector2 Edge) WriteSolutionReplay(string path)
    {
        using var session = GameSession.Create(new GameSessionOptions
        {
            ContentRoot = Launch.Drawbreak.ContentDir,
            ComponentAssemblies = ComponentAssemblies.All,
        });
        session.Engine.MakeCurrent();
        session.Engine.Scenes.LoadImmediately("Game");
        var manager = session.Engine.FindObjectOfType<GameManager>()!;
        var definition = session.Content.Library!.Level(Level);
        var index = Array.FindIndex(manager.Levels.ToArray(), l => l.GameObject == definition.Template);
        Assert.True(index >= 0, $"{Level} is not in the game scene's level list");
        var camera = Camera.MainOf(session.Engine)!;
        var screen = HeadlessBackend.DefaultScreen;
        var keys = LevelSolution.Of(definition).Keyframes(w => camera.WorldToScreenPoint(w, screen), frameOffset: GameSceneFrame);
        new ReplayFile(screen, 1f / 60f, keys).Save(path);
        var bomb = definition.Template.GetComponentsInChildren<Bomb>(includeInactive: true).Single().Transform.Position;
        var centre = new Vector2(bomb.X, bomb.Y);
        var edge = camera.WorldToScreenPoint(centre + new Vector2(BlastRadius, 0), screen);
        return (keys[0].Frame, index, camera.WorldToScreenPoint(centre, screen), edge);
    }
}
