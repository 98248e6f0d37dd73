using Drawbreak.Platform.Content;
using Drawbreak.Desktop.Audio;
using Drawbreak.Desktop.Rendering;
using Drawbreak.Desktop.Services;
using Drawbreak.Desktop.Window;
using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Input;
using Drawbreak.Platform.Json;
using Drawbreak.Platform.Storage;
using Drawbreak.Platform.UI;

namespace Drawbreak.Desktop.Launch;

/// <summary>Plays the game: resolves the user folders, settings and content, picks the backend
/// (window or headless) and runs the host. Problems the user can fix end with exit code 2 and a
/// message that says what to do.</summary>
public static class GameLauncher
{
    /// <summary>
    /// Says "listed above", so each place that throws it must first print the ContentException's
    /// own message.
    /// </summary>
    private const string BrokenContent = "the content is broken (listed above); fix it, or run 'drawbreak check-content' to list the problems";

    /// <summary>
    /// Turns only LaunchException into an exit code; any other exception passes through to the
    /// caller.
    /// </summary>
    public static int Play(LaunchOptions options)
    {
        try
        {
            return PlayOrThrow(options);
        }
        catch (LaunchException ex)
        {
            Console.Error.WriteLine($"drawbreak: {ex.Message}");
            return ExitCodes.BadUsage;
        }
    }

    private static int PlayOrThrow(LaunchOptions options)
    {
        var dirs = ResolveDirectories(options.DataDir);
        using var folderLock = DataFolderLock.TryAcquire(dirs.DataDir, out var inUse) ?? throw new LaunchException(inUse);
        var settings = LoadSettings(options.SettingsFile ?? dirs.SettingsFile, required: options.SettingsFile is not null);
        if (ContentLocator.Problem(options.ContentDir, out var contentRoot) is { } noContent)
            throw new LaunchException(noContent);
        if (options.Frames is <= 0)
            throw new LaunchException("--frames must be a positive number of frames");
        if (options.Dt is { } dt && !(dt >= ReplayFile.MinFrameSeconds && dt <= 1f))
            throw new LaunchException($"--dt must be a frame length in seconds from {ReplayFile.MinFrameSeconds} to 1");
        if (options.ScreenshotFile is not null && (options.AtFrame is not > 0 || options.Headless))
            throw new LaunchException("--screenshot needs --at-frame N (N ≥ 1) and a window (not --headless)");

        ReplayFile? replay = null;
        if (options.ReplayFile is { } replayPath)
        {
            try
            {
                replay = ReplayFile.Load(replayPath);
            }
            catch (JsonFileException ex)
            {
                throw new LaunchException(ex.Message);
            }
        }

        if (!options.Headless && DisplayCheck.Problem() is { } noDisplay)
            throw new LaunchException(noDisplay);

        float? fixedFrame = options.Dt ?? (replay is not null ? (float)replay.Dt
            : options.Headless ? HostOptions.DefaultFixedFrameSeconds : null);
        // A window session closes its ads by the pointer; a replay of one must too, or its clicks
        // would land on a game the ad no longer covers. A screenshot run has no player: its ads
        // close themselves and its title answers itself, as without a window.
        var selfClosingAds = replay?.SelfClosingAds ?? (options.Headless || replay is not null || options.ScreenshotFile is not null);
        var lastFrame = RunEnd.LastFrame(options.Headless, options.Frames, replay?.LastFrame,
            fixedFrame ?? HostOptions.DefaultFixedFrameSeconds);

        // Skia loads and compiles on its first picture (about a quarter of a second): on a worker
        // thread while the content loads, not in the first frame.
        if (!options.Headless)
            SvgRasterizer.WarmUp();
        GameSession session;
        try
        {
            var content = GameContent.Load(contentRoot, ComponentAssemblies.All, new Platform.Audio.ClipCache(dirs.ClipCacheDir));
            session = GameSession.Create(new GameSessionOptions
            {
                Content = content,
                // A broken pack is refused with its reason in the log; the game plays on without it.
                Packs = LevelPackShelf.Load(content, dirs.UserLevelsDir, options.Packs, ComponentAssemblies.All),
                Directories = dirs,
                Settings = settings,
                ComponentAssemblies = ComponentAssemblies.All,
                TraceFile = options.TraceFile,
                Verbose = options.Verbose,
                Console = Console.Out,
                ConsoleErrors = Console.Error,
                AudioOutput = options.Headless ? null : log => new RaylibAudioOutput(log),
                WebPageOpener = options.Headless ? null : log => new DesktopWebPageOpener(log, log.Trace),
                AdsCloseThemselves = selfClosingAds,
            });
        }
        catch (ContentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            throw new LaunchException(BrokenContent);
        }
        catch (IOException ex)
        {
            throw new LaunchException(ex.Message);
        }

        using (session)
        {
            if (replay?.TruncatedLine is { } cut)
                session.Log.Info($"Replay {options.ReplayFile}: {cut}");
            if (lastFrame == 0)
            {
                session.Log.Info(RunEnd.Message(null, 0));
                return ExitCodes.Done;
            }
            using IFrameBackend backend = options.Headless
                ? new HeadlessBackend()
                : new RaylibWindowBackend(session.Content.Assets.Fonts, settings.Window.Width, settings.Window.Height,
                    settings.WindowMsaa, settings.WindowPacing && options.ScreenshotFile is null,
                    setup: new WindowSetup(WindowMemory.PathIn(dirs), contentRoot, session.Log, settings.WindowReducedResolution));
            // A played game differs from launch to launch; fixed-frame runs repeat exactly, and a
            // replay draws the numbers its session drew.
            if (replay?.Seed is { } recordedSeed)
                session.Engine.Random.Reseed(recordedSeed);
            else if (fixedFrame is null)
                session.Engine.Random.Reseed(Environment.TickCount);
            ReplayInput? input;
            try
            {
                input = replay?.ToInput(backend.ScreenSize);
            }
            catch (ArgumentException ex)
            {
                throw new LaunchException($"{options.ReplayFile}: {ex.Message}");
            }
            using var recorder = options.RecordFile is { } recordPath ? CreateRecorder(recordPath, backend, fixedFrame, session, selfClosingAds) : null;
            var host = session.CreateHost(backend, new HostOptions
            {
                FixedFrameSeconds = fixedFrame,
                MaxFrames = lastFrame,
                PointerSource = input,
                KeySource = input,
                FrameTimes = input,
                FocusSource = input,
                ViewSource = input,
                Recorder = recorder,
            });
            using var stop = new StopSignals(session.Log);
            host.AddFrameObserver(_ => !stop.Requested);
            if (backend is RaylibWindowBackend window)
            {
                session.Engine.Physics = new TimedPhysics(session.Engine.Physics!, window.Times);
                window.IdlePacing = fixedFrame is null && input is null;
                host.AddFrameObserver(_ =>
                {
                    window.TargetFrameRate = session.Engine.Time.TargetFrameRate;
                    return true;
                });
                if (options.ScreenshotFile is { } shot && options.AtFrame is { } at)
                {
                    // The frames just before the saved one are drawn, so the window shows the picture as it is saved.
                    window.DrawFromFrame = at - 2;
                    host.AddFrameObserver(frame => frame < at || !SaveScreenshot(window, shot, session));
                }
            }
            session.LoadFirstScene();
            try
            {
                host.Run();
            }
            catch (ContentException ex)
            {
                // Art that check-content was not run on can still fail when first drawn.
                Console.Error.WriteLine(ex.Message);
                throw new LaunchException(BrokenContent);
            }
            if (recorder is not null)
                session.Log.Info($"Replay recorded to {options.RecordFile} ({recorder.FrameCount} frames{(recorder.Stopped ? ", stopped by a write failure" : "")})");
            if (options.Frames is null && options.Headless && session.Engine.Time.FrameCount >= lastFrame)
                session.Log.Info(RunEnd.Message(replay?.LastFrame, session.Engine.Time.FrameCount));
        }
        return ExitCodes.Done;
    }

    /// <summary>The recorder of --record, in the game's pixels, with the seed in force; null when
    /// the file was made but cannot be written (a full disk): the game plays on unrecorded, said
    /// in the log. A file that cannot be made at all is a usage error.</summary>
    private static ReplayRecorder? CreateRecorder(string path, IFrameBackend backend, float? fixedFrame, GameSession session, bool selfClosingAds)
    {
        try
        {
            var recorder = ReplayRecorder.Create(path, backend.ScreenSize, fixedFrame ?? HostOptions.DefaultFixedFrameSeconds,
                session.Engine.Random.Seed, selfClosingAds);
            recorder.Failed = session.Log.Error;
            return recorder;
        }
        catch (IOException ex) when (File.Exists(path))
        {
            session.Log.Error($"{ex.Message}; the game plays on without recording. Free disk space to record.");
            return null;
        }
        catch (IOException ex)
        {
            throw new LaunchException(ex.Message);
        }
    }

    /// <summary>Saves the window; true when done (the run then stops).</summary>
    private static bool SaveScreenshot(RaylibWindowBackend window, string path, GameSession session)
    {
        try
        {
            window.SaveScreenshot(Path.GetFullPath(path));
            session.Log.Info($"Screenshot saved to {path}");
        }
        catch (IOException ex)
        {
            session.Log.Error($"Screenshot not saved: {ex.Message}");
        }
        // True after a failed save as well; otherwise the observer would try again on each
        // following frame and the run would go on.
        return true;
    }

    private static UserDirectories ResolveDirectories(string? dataDir)
    {
        try
        {
            return UserDirectories.FromProcess(dataDir);
        }
        catch (UserDirectoriesException ex)
        {
            throw new LaunchException(ex.Message);
        }
    }

    private static Settings LoadSettings(string path, bool required)
    {
        try
        {
            return Settings.Load(path, required);
        }
        catch (JsonFileException ex)
        {
            throw new LaunchException(ex.Message);
        }
    }

    /// <summary>
    /// Its message is shown to the user as it stands after "drawbreak: ", so it should say what to
    /// change.
    /// </summary>
    private sealed class LaunchException(string message) : Exception(message);

}
