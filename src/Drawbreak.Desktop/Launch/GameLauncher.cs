using Drawbreak.Platform.Content;
using Drawbreak.Platform.Hosting;

namespace Drawbreak.Desktop.Launch;

/// <summary>Plays the game: resolves the user folders, settings and content, picks the backend
/// (window or headless) and runs the host. Problems the user can fix end with exit code 2 and a
/// message that says what to do.</summary>
public static class GameLauncher
{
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
        var settings = LoadSettings(options.SettingsFile ?? dirs.SettingsFile);
        var contentRoot = ContentLocator.Find(options.ContentDir)
            ?? throw new LaunchException("the game's content folder was not found; pass --content DIR");
        if (!Directory.Exists(contentRoot))
            throw new LaunchException($"content folder {contentRoot} does not exist; pass --content DIR");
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
            catch (Exception ex) when (ex is ReplayException or IOException)
            {
                throw new LaunchException(ex.Message);
            }
        }

        if (!options.Headless)
            throw new LaunchException("this build has no window yet; run with --headless");

        var backend = new HeadlessBackend();
        var fixedFrame = options.Dt ?? (replay is not null ? (float)replay.Dt : HostOptions.DefaultFixedFrameSeconds);
        return Run(options, dirs, settings, contentRoot, backend, fixedFrame, replay);
    }

    private static int Run(LaunchOptions options, UserDirectories dirs, Settings settings, string contentRoot,
        IFrameBackend backend, float? fixedFrame, ReplayFile? replay)
    {
        using (backend)
        {
            GameSession session;
            try
            {
                session = GameSession.Create(new GameSessionOptions
                {
                    ContentRoot = contentRoot,
                    Directories = dirs,
                    Settings = settings,
                    ComponentAssemblies = ComponentAssemblies.All,
                    TraceFile = options.TraceFile,
                    Verbose = options.Verbose,
                    Console = Console.Out,
                    ConsoleErrors = Console.Error,
                });
            }
            catch (ContentException ex)
            {
                Console.Error.WriteLine(ex.Message);
                throw new LaunchException("the content is broken (listed above); fix it, or run 'drawbreak check-content' to list the problems");
            }
            catch (IOException ex)
            {
                throw new LaunchException(ex.Message);
            }

            using (session)
            {
                var recorder = options.RecordFile is null ? null
                    : new ReplayRecorder(backend.ScreenSize, fixedFrame ?? HostOptions.DefaultFixedFrameSeconds);
                var host = session.CreateHost(backend, new HostOptions
                {
                    FixedFrameSeconds = fixedFrame,
                    MaxFrames = options.Frames,
                    PointerSource = replay?.ToPointerSource(backend.ScreenSize),
                    Recorder = recorder,
                });
                session.LoadFirstScene();
                host.Run();
                if (recorder is not null && options.RecordFile is { } recordPath)
                {
                    recorder.Save(recordPath);
                    session.Log.Info($"Replay recorded to {recordPath}");
                }
            }
        }
        return ExitCodes.Done;
    }

    private static UserDirectories ResolveDirectories(string? dataDir)
    {
        try
        {
            return dataDir is not null ? UserDirectories.InDataDir(Path.GetFullPath(dataDir)) : UserDirectories.FromProcess();
        }
        catch (UserDirectoriesException ex)
        {
            throw new LaunchException(ex.Message);
        }
    }

    private static Settings LoadSettings(string path)
    {
        try
        {
            return Settings.Load(path);
        }
        catch (SettingsException ex)
        {
            throw new LaunchException(ex.Message);
        }
    }

    private sealed class LaunchException(string message) : Exception(message);

}
