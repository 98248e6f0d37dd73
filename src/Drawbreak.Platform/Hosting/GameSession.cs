using Drawbreak.Platform.Audio;
using Drawbreak.Platform.Content;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Services;
using Drawbreak.Platform.Services.Ads;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Storage;
using Drawbreak.Platform.Diagnostics;

namespace Drawbreak.Platform.Hosting;

/// <summary>
/// One run of the game without its backend: the trace, the log, the engine with its services,
/// the saved state and the content. The desktop executable and the tests build the game through
/// this one place, so a test runs the same game as a player.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly LogFile? logFile;

    private GameSession(GameSessionOptions options, Trace trace, LogFile? logFile, GameLog log, Engine engine,
        KeyValueStore store, ContentLibrary content, GameAssets assets)
    {
        Assets = assets;
        Options = options;
        Trace = trace;
        this.logFile = logFile;
        Log = log;
        Engine = engine;
        Store = store;
        Content = content;
    }

    public GameSessionOptions Options { get; }

    public Trace Trace { get; }

    public GameLog Log { get; }

    public Engine Engine { get; }

    public KeyValueStore Store { get; }

    public ContentLibrary Content { get; }

    public GameAssets Assets { get; }

    public Settings Settings => Options.Settings;

    /// <summary>Builds the run. Throws <see cref="ContentException"/> when the content is broken
    /// (nothing of it is used then) and <see cref="IOException"/> when the trace cannot be written.</summary>
    public static GameSession Create(GameSessionOptions options)
    {
        var clock = new DeferredClock();
        var trace = options.TraceWriter is { } writer ? new Trace(writer, clock)
            : options.TraceFile is { } path ? Trace.ToFile(path, clock)
            : Trace.Disabled;
        LogFile? logFile = null;
        try
        {
            logFile = options.Directories is { } dirs ? new LogFile(dirs.LogFile) : null;
            var log = new GameLog(trace, options.Console, options.ConsoleErrors, logFile, options.Verbose);
            var engine = new Engine(log);
            clock.Source = engine;

            var store = options.Directories is { } d ? KeyValueStore.Open(d.PrefsFile, log) : KeyValueStore.InMemory(log);
            engine.Services.Register(store);
            engine.Services.Register(options.Settings);
            if (options.Directories is { } userDirs)
                engine.Services.Register(userDirs);
            AnalyticsServices.AddTo(engine, options.Settings, options.Directories);
            AdServices.Create(log, options.Settings, options.AdsCloseThemselves, options.Directories?.DataDir).Register(engine);

            var assets = GameAssets.Load(options.ContentRoot);
            var types = GameAssets.Types(options.ComponentAssemblies);
            if (assets.Problems.Count > 0)
                throw new ContentException(assets.CheckAll(options.ComponentAssemblies));
            var content = ContentLibrary.Load(options.ContentRoot, engine, types, assets.Resolvers(), GameAssets.Values());
            engine.Scenes.Source = content;
            assets.Register(engine);
            _ = new PhysicsWorld(engine, assets.Physics);
            AudioServices.Install(engine, options.AudioOutput?.Invoke(log) ?? SilentAudioOutput.Instance, assets.Clips!);
            engine.Services.Register<IVibrationService>(new RecordingVibrationService(log, trace));
            engine.Services.Register<INetworkReachability>(new NetworkReachability(options.Settings.Offline));
            engine.Services.Register(options.WebPageOpener?.Invoke(log) ?? new RecordingWebPageOpener(log, trace));
            return new GameSession(options, trace, logFile, log, engine, store, content, assets);
        }
        catch
        {
            logFile?.Dispose();
            trace.Dispose();
            throw;
        }
    }

    /// <summary>Loads the first scene of the build list.</summary>
    public void LoadFirstScene()
    {
        if (Content.BuildList.Count == 0)
            throw new InvalidOperationException("the build list is empty: add a scene to scenes/build.json");
        Engine.Scenes.LoadImmediately(Content.BuildList[0]);
    }

    public GameHost CreateHost(IFrameBackend backend, HostOptions options) => new(Engine, backend, options);

    public void Dispose()
    {
        Trace.Dispose();
        logFile?.Dispose();
    }
}
