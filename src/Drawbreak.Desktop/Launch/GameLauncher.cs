using Drawbreak.Platform.Content;
using Drawbreak.Desktop.Audio;
using Drawbreak.Desktop.Rendering;
using Drawbreak.Desktop.Services;
using Drawbreak.Desktop.Window;
using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Input;
using Drawbreak.Platform.Json;
using Drawbreak.Platform.UI;

namespace Drawbreak.Desktop.Launch;

/// <summary>Plays the game: resolves the user folders, settings and content, picks the backend
/// (window or headless) and runs the host. Problems the user can fix end with exit code 2 and a
/// message that says what to do.</summary>
public static class GameLauncher
{
    private const string BrokenContent = "the content is broken (listed above); fix it, or run 'drawbreak check-content' to list the problems";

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
        var settings = LoadSettings(options.SettingsFile ?? dirs.SettingsFile, required: options.SettingsFile is not null);
        if (ContentLocator.Problem(options.ContentDir, out var contentRoot) is { } noContent)
            throw new LaunchException(noContent);
        if (options.Frames is <= 0)
            throw new LaunchException("--frames must be a positive number of frames");
        if (options.Dt is { } dt && !(dt > 0f && dt <= 1f))
            throw new LaunchException("--dt must be a frame length in seconds above 0 and at most 1");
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

        GameSession CreateSession()
        {
            try
            {
                return GameSession.Create(new GameSessionOptions
                {
                    ContentRoot = contentRoot,
                    Directories = dirs,
                    Settings = settings,
                    ComponentAssemblies = ComponentAssemblies.All,
                    TraceFile = options.TraceFile,
                    Verbose = options.Verbose,
                    Console = Console.Out,
                    ConsoleErrors = Console.Error,
                    AudioOutput = options.Headless ? null : log => new RaylibAudioOutput(log),
                    WebPageOpener = options.Headless ? null : log => new XdgWebPageOpener(log, log.Trace),
                    AdsCloseThemselves = options.Headless || replay is not null,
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
        }

        // A window opens while the content loads (each takes a good part of the start-up): the
        // session is made on a worker thread, then its engine becomes this thread's.
        var sessionTask = options.Headless ? Task.FromResult(CreateSession()) : Task.Run(CreateSession);
        var opened = options.Headless ? null : OpenWindow(contentRoot, settings, options.ScreenshotFile is not null, sessionTask);
        GameSession session;
        try
        {
            session = sessionTask.GetAwaiter().GetResult();
        }
        catch
        {
            opened?.Dispose();
            throw;
        }
        session.Engine.MakeCurrent();

        using (session)
        {
            using IFrameBackend backend = opened ?? (IFrameBackend)new HeadlessBackend();
            var recorder = options.RecordFile is null ? null
                : new ReplayRecorder(backend.ScreenSize, fixedFrame ?? HostOptions.DefaultFixedFrameSeconds);
            IPointerSource? pointer;
            try
            {
                pointer = replay?.ToPointerSource(backend.ScreenSize);
            }
            catch (ArgumentException ex)
            {
                throw new LaunchException($"{options.ReplayFile}: {ex.Message}");
            }
            var host = session.CreateHost(backend, new HostOptions
            {
                FixedFrameSeconds = fixedFrame,
                MaxFrames = options.Frames,
                PointerSource = pointer,
                Recorder = recorder,
            });
            if (backend is RaylibWindowBackend window)
            {
                session.Engine.Physics = new TimedPhysics(session.Engine.Physics!, window.Times);
                host.AddFrameObserver(_ =>
                {
                    window.TargetFrameRate = session.Engine.Time.TargetFrameRate;
                    return true;
                });
                if (options.ScreenshotFile is { } shot && options.AtFrame is { } at)
                    host.AddFrameObserver(frame => frame < at || !SaveScreenshot(window, shot, session));
            }
            // A played game differs from launch to launch; fixed-frame runs repeat exactly.
            if (fixedFrame is null)
                session.Engine.Random.Reseed(Environment.TickCount);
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
            if (recorder is not null && options.RecordFile is { } recordPath)
            {
                recorder.Save(recordPath);
                session.Log.Info($"Replay recorded to {recordPath}");
            }
        }
        return ExitCodes.Done;
    }

    /// <summary>Opens the game's window, with the drawing library warming up on another thread;
    /// when the window cannot open, the session being made is waited for and closed.
    /// A screenshot run is a capture, not play: its frames are not paced.</summary>
    private static RaylibWindowBackend OpenWindow(string contentRoot, Settings settings, bool screenshot, Task<GameSession> sessionTask)
    {
        SvgRasterizer.WarmUp();
        try
        {
            return new RaylibWindowBackend(FontLibrary.InContent(contentRoot), settings.Window.Width, settings.Window.Height,
                settings.WindowMsaa, settings.WindowPacing && !screenshot);
        }
        catch
        {
            try
            {
                sessionTask.Wait();
            }
            // The window's failure is the one to report; the session's own is moot without it.
            catch (AggregateException)
            {
            }
            if (sessionTask.IsCompletedSuccessfully)
                sessionTask.Result.Dispose();
            throw;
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

    private sealed class LaunchException(string message) : Exception(message);

}
