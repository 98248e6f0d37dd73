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
/// Glass and the fan in the window, each in its first level played from the reference line:
/// the glass just after the shape has shattered it (its shards fly over the pit), the fan while
/// the shape rides its air up the chimney (its housing and the drawn air). The pictures stay at
/// <c>glass-screenshot.png</c> and <c>fan-screenshot.png</c> in the test output folder for a look.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GlassAndFanScreenshotTests
{
    // Frames from the press: the wheel drops through the glass after about 4.2 s, and the
    // wheel is in the fan's air from about 2.3 s to 3.2 s.
    private const int GlassFramesAfterPress = 277;
    private const int FanFramesAfterPress = 165;

    [WindowFact]
    public void Glass_shatters_into_shards_that_fly_in_the_window()
    {
        var run = Play("level25", "glass", GlassFramesAfterPress);
        Assert.Contains(run.Trace, l => l.Contains("Glass 'Glass' shattered by 'SplineShape(Clone)'", StringComparison.Ordinal));
        var pane = run.Level.GetComponentsInChildren<Glass>(includeInactive: true).Single();
        var size = pane.GetComponent<Drawbreak.Platform.Physics.BoxCollider2D>()!.Size;
        var centre = Flat(pane.Transform.Position);
        // The shards fly around where the pane stood, down into the pit: glass blue, outlined.
        var shards = run.Count(centre - size / 2 - new Vector2(0.5f, 1.5f), centre + size / 2 + new Vector2(0.5f, 0.5f), "#BFE9F7", 40);
        Assert.True(shards > 60, $"{shards} glass-blue pixels around the broken pane; the shards are not drawn");
    }

    [WindowFact]
    public void The_fan_draws_its_housing_and_its_air_while_it_blows()
    {
        var run = Play("level27", "fan", FanFramesAfterPress);
        Assert.Contains(run.Trace, l => l.Contains("Fan 'Fan' blows on 'SplineShape(Clone)'", StringComparison.Ordinal));
        var fan = run.Level.GetComponentsInChildren<Fan>(includeInactive: true).Single();
        var mouth = Flat(fan.Transform.Position);
        var housing = run.Count(mouth - new Vector2(0.4f, 0.7f), mouth + new Vector2(0.4f, -0.1f), "#8ECAE6", 40);
        Assert.True(housing > 300, $"{housing} housing-blue pixels below the fan's mouth");
        // The air is a pale wash with white streaks over the sky: many near-white pixels along it.
        var air = run.Count(mouth + new Vector2(-fan.width / 2, 0.5f), mouth + new Vector2(fan.width / 2, fan.range - 0.5f), "#F4F9FC", 30);
        Assert.True(air > 500, $"{air} streak-white pixels in the fan's air");
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private sealed record Run(string[] Trace, SKBitmap Shot, Drawbreak.Platform.Scenes.GameObject Level, Func<Vector2, Vector2> ToScreen)
    {
        /// <summary>Pixels of the screenshot within <paramref name="tolerance"/> of <paramref name="hex"/>
        /// inside the world rectangle from <paramref name="min"/> to <paramref name="max"/>.</summary>
        public int Count(Vector2 min, Vector2 max, string hex, double tolerance)
        {
            var (r, g, b, _) = Color.Parse(hex).ToBytes();
            var scale = Shot.Height / HeadlessBackend.DefaultScreen.Y;
            var a = ToScreen(min) * scale;
            var c = ToScreen(max) * scale;
            var count = 0;
            for (var y = (int)MathF.Min(a.Y, c.Y); y <= (int)MathF.Max(a.Y, c.Y); y++)
            {
                for (var x = (int)MathF.Min(a.X, c.X); x <= (int)MathF.Max(a.X, c.X); x++)
                {
                    if (x < 0 || y < 0 || x >= Shot.Width || y >= Shot.Height)
                        continue;
                    var p = Shot.GetPixel(x, y);
                    if (Math.Sqrt(Math.Pow(p.Red - r, 2) + Math.Pow(p.Green - g, 2) + Math.Pow(p.Blue - b, 2)) < tolerance)
                        count++;
                }
            }
            return count;
        }
    }

    /// <summary>Launches the game in its window on <paramref name="level"/> as a player who has
    /// seen <paramref name="piece"/>'s card, plays the reference line and saves the window
    /// <paramref name="framesAfterPress"/> frames after the press.</summary>
    private static Run Play(string level, string piece, int framesAfterPress)
    {
        var dir = Launch.Drawbreak.TempDir();
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var shot = Path.Combine(AppContext.BaseDirectory, $"{piece}-screenshot.png");
        File.Delete(shot);
        var replay = Path.Combine(dir, "solution.replay.json");

        using var session = GameSession.Create(new GameSessionOptions
        {
            ContentRoot = Launch.Drawbreak.ContentDir,
            ComponentAssemblies = ComponentAssemblies.All,
        });
        session.Engine.MakeCurrent();
        session.Engine.Scenes.LoadImmediately("Game");
        var manager = session.Engine.FindObjectOfType<GameManager>()!;
        var definition = session.Content.Library!.Level(level);
        var index = Array.FindIndex(manager.Levels.ToArray(), l => l.GameObject == definition.Template);
        Assert.True(index >= 0, $"{level} is not in the game scene's level list");
        var camera = Camera.MainOf(session.Engine)!;
        var screen = HeadlessBackend.DefaultScreen;
        var keys = LevelSolution.Of(definition).Keyframes(w => camera.WorldToScreenPoint(w, screen), frameOffset: Launch.Drawbreak.GameSceneFrame);
        new ReplayFile(screen, 1f / 60f, keys).Save(replay);
        // The app-open ad would cover the level when it comes back from its first load.
        File.WriteAllText(Path.Combine(data, "settings.json"), """{"ads": {"network": {"appOpen": {"fill": 0}}}}""");
        File.WriteAllText(Path.Combine(data, "prefs.json"), $"{{\"关卡\": {index}, \"PieceSeen_{piece}\": 1}}");

        var trace = Path.Combine(dir, "trace.jsonl");
        var at = keys[0].Frame + framesAfterPress;
        var result = Launch.Drawbreak.Run("--data-dir", data, "--replay", replay, "--trace", trace,
            "--screenshot", shot, "--at-frame", at.ToString(CultureInfo.InvariantCulture));
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Out}\n{result.Err}");
        // The camera stands still in these levels: a world point maps to the screen linearly.
        var origin = camera.WorldToScreenPoint(Vector2.Zero, screen);
        var unit = camera.WorldToScreenPoint(Vector2.One, screen) - origin;
        return new Run(File.ReadAllLines(trace), SKBitmap.Decode(shot), definition.Template, w => origin + w * unit);
    }
}
