using System.Globalization;
using System.Numerics;
using Drawbreak.Desktop.Launch;
using Drawbreak.Desktop.Window;
using Drawbreak.Game.Flow;
using Drawbreak.Platform.Content;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Input;

namespace Drawbreak.Desktop.Levels;

/// <summary>
/// <c>drawbreak window-fps</c>: plays a level's reference solution in the window the way a player
/// reaches it (the splash first, then the level from stored progress), with frames of their
/// measured length, and reports the frames per second over the level from the game time the
/// trace stamps (from the game scene's load to the result panel, or to the end of the run), with
/// the overlay's mean frame, physics and drawing costs. The worst frame is the level's own: the
/// splash's frames are not counted, and the frame that loads the game scene is given apart. The strokes keep their frames counted from
/// the game scene's load, so the line drawn is the reference one; its physics runs in real time.
/// </summary>
public static class WindowFps
{
    /// <summary>Frames played on after the result panel shows, so the panel's own frames count.</summary>
    public const int FramesAfterPanel = 30;

    public static int Run(string? contentDir, string levelName, int width, int height, bool msaa, bool paced, bool? reduced, string? traceFile, TextWriter output)
    {
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine($"drawbreak: {noDisplay}");
            return ExitCodes.BadUsage;
        }
        if (ContentLocator.Problem(contentDir, out var root) is { } problem)
        {
            Console.Error.WriteLine($"drawbreak: {problem}");
            return ExitCodes.BadUsage;
        }
        if (width is < 1 or > Settings.MaxWindowSide || height is < 1 or > Settings.MaxWindowSide)
        {
            Console.Error.WriteLine($"drawbreak: --size must be WIDTHxHEIGHT, each from 1 to {Settings.MaxWindowSide} pixels");
            return ExitCodes.BadUsage;
        }
        GameContent content;
        List<LevelDefinition> levels;
        LevelPlayer player;
        try
        {
            content = GameContent.Load(root, ComponentAssemblies.All, UserClipCache.Open());
            levels = LevelVerifier.ListLevels(content);
            player = LevelPlayer.For(content);
        }
        catch (Exception ex) when (ex is ContentException or InvalidDataException)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine("drawbreak: the content is broken; run 'drawbreak check-content' to list the problems");
            return ExitCodes.CheckFailed;
        }
        var index = levels.FindIndex(l => l.Name == levelName);
        if (index < 0)
        {
            Console.Error.WriteLine($"drawbreak: no level named {levelName} in the game scene's list; name levels by file, as {levels[0].Name}");
            return ExitCodes.BadUsage;
        }

        using var trace = traceFile is null ? null : new StreamWriter(traceFile);
        using var watcher = new PanelWatcher(trace);
        using var session = GameSession.Create(new GameSessionOptions
        {
            Content = content,
            TraceWriter = watcher,
            AdsCloseThemselves = true,
        });
        session.Engine.MakeCurrent();
        Preferences.Level = index;
        LevelPlayer.SeeEveryPiece(content);
        using var window = new RaylibWindowBackend(content.Assets.Fonts, width, height, msaa, paced,
            setup: new WindowSetup(null, null, session.Log, reduced));
        session.Engine.Physics = new TimedPhysics(session.Engine.Physics!, window.Times);
        // The solution's pixels are those of the 1080×1920 reference screen; scaled to the game's.
        var scale = window.ScreenSize / HeadlessBackend.DefaultScreen;
        var strokes = LevelSolution.Of(levels[index]).Keyframes(p => player.ToScreen(p) * scale);
        var pointer = new FromGameScene(new ScriptedPointer(strokes), watcher);
        var host = session.CreateHost(window, new HostOptions { PointerSource = pointer });
        var lastInput = strokes.Count > 0 ? strokes[^1].Frame : 0;
        double startTime = 0;
        int startFrame = 0, startTimesFrames = 0;
        double startPhysics = 0, startDraw = 0, startWall = 0, loadFrame = 0;
        host.AddFrameObserver(frame =>
        {
            window.TargetFrameRate = session.Engine.Time.TargetFrameRate;
            if (watcher.GameSceneFrame < 0)
                return true;
            if (startFrame == 0)
            {
                startFrame = frame;
                startTime = session.Engine.Time.TimeAsDouble;
                startTimesFrames = window.Times.TotalFrames;
                startPhysics = window.Times.TotalPhysicsSeconds;
                startDraw = window.Times.TotalDrawSeconds;
                startWall = window.Times.TotalSeconds;
                window.Times.RestartWorst();
            }
            else if (frame == startFrame + 1)
            {
                // The load frame has just been closed: it is the only one measured since the restart.
                loadFrame = window.Times.WorstFrameSeconds;
                window.Times.RestartWorst();
            }
            var since = frame - watcher.GameSceneFrame;
            return watcher.Panel is not null ? frame - watcher.PanelFrame < FramesAfterPanel : since < lastInput + LevelGate.FramesAfterSolution;
        });
        session.LoadFirstScene();
        host.Run();

        var frames = session.Engine.Time.FrameCount - startFrame;
        var gameSeconds = session.Engine.Time.TimeAsDouble - startTime;
        var timed = Math.Max(1, window.Times.TotalFrames - startTimesFrames);
        var wall = window.Times.TotalSeconds - startWall;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{levelName} ({levels[index].Title}) at {width}×{height}, msaa {(msaa ? "on" : "off")}, {(paced ? $"paced to {window.FrameRateLimit} fps" : "unpaced")}: "
            + $"{frames} frames in {gameSeconds:F2} s of game time: {frames / gameSeconds:F1} fps "
            + $"(wall clock {timed / wall:F1} fps); frame {wall / timed * 1000:F1} ms (worst {window.Times.WorstFrameSeconds * 1000:F1}; the scene's load {loadFrame * 1000:F1}), "
            + $"physics {(window.Times.TotalPhysicsSeconds - startPhysics) / timed * 1000:F2} ms, draw {(window.Times.TotalDrawSeconds - startDraw) / timed * 1000:F1} ms; "
            + $"panel: {(watcher.Panel is null ? "none" : $"{watcher.Panel} at frame {watcher.PanelFrame - watcher.GameSceneFrame} of the level")}; "
            + $"the scene drawn at {window.DrawingSize.X:0}×{window.DrawingSize.Y:0}"));
        return ExitCodes.Done;
    }

    /// <summary>The solution's frames counted from the game scene's load, whenever a launch of
    /// measured frames reaches it; the pointer is up before.</summary>
    private sealed class FromGameScene(IPointerSource strokes, PanelWatcher watcher) : IPointerSource
    {
        public PointerSample Sample(int frame) => watcher.GameSceneFrame < 0 || frame <= watcher.GameSceneFrame
            ? new PointerSample(Vector2.Zero, false)
            : strokes.Sample(frame - watcher.GameSceneFrame);
    }
}
