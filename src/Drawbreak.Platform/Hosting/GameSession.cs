using Drawbreak.Platform.Audio;
using Drawbreak.Platform.Content;
using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Input;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Services;
using Drawbreak.Platform.Services.Ads;
using Drawbreak.Platform.Services.Consent;
using Drawbreak.Platform.Storage;
using Drawbreak.Platform.Tweening;
using Drawbreak.Platform.UI;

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
        KeyValueStore store, GameContent content)
    {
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

    public GameContent Content { get; }

    public Settings Settings => Options.Settings;

    /// <summary>Builds the run: every service of the engine is made and registered here, once
    /// (the host adds only its backend). Components look up what they use once, never per frame.
    /// Throws <see cref="ContentException"/> when the content is broken
    /// (nothing of it is used then) and <see cref="IOException"/> when the trace cannot be written.</summary>
    public static GameSession Create(GameSessionOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var clock = new DeferredClock();
        var trace = options.TraceWriter is { } writer ? new Trace(writer, clock)
            : options.TraceFile is { } path ? Trace.ToFile(path, clock)
            : Trace.Disabled;
        LogFile? logFile = null;
        try
        {
            logFile = options.Directories is { } dirs ? new LogFile(dirs.LogFile) : null;
            var log = new GameLog(trace, options.Console, options.ConsoleErrors, logFile, options.Verbose);
            var engine = new Engine(log) { RethrowComponentExceptions = options.RethrowComponentExceptions };
            clock.Source = engine;
            var services = engine.Services;
            var settings = options.Settings;

            var store = options.Directories is { } d ? KeyValueStore.Open(d.PrefsFile, log) : KeyValueStore.InMemory(log);
            services.Register(store);
            services.Register(settings);
            if (options.Directories is { } userDirs)
                services.Register(userDirs);

            // The ad SDKs' notifications are delivered before the analytics' completed work.
            var ads = AdServices.Create(log, settings, options.AdsCloseThemselves, options.Directories?.DataDir);
            services.Register(ads);
            services.Register(ads.Settings);
            services.Register(ads.Screen);
            services.Register<IPointerOverlay>(ads.Screen);
            services.Register<IMediationAdSdk>(ads.Mediation);
            services.Register<INetworkAdSdk>(ads.Network);
            services.Register<IConsentSdk>(ads.Consent);
            ads.Screen.FocusChanged += engine.RaiseApplicationFocus;
            ads.Screen.CoverChanged += () => ads.ShowInterruptions(engine.Interruptions);
            Action<Exception> reportAdFailure = e => engine.ReportFailure("an ad SDK notification", e);
            engine.AddFrameDriver(_ => ads.Advance(engine, reportAdFailure));

            var analytics = AnalyticsServices.Create(log, settings, options.AnalyticsDir ?? options.Directories?.AnalyticsDir,
                options.AnalyticsSession, options.AnalyticsTime);
            services.Register(analytics);
            services.Register<IProgressionAnalytics>(analytics.Progression);
            services.Register<IRemoteConfigAnalytics>(analytics.RemoteConfig);
            services.Register<IEventLogAnalytics>(analytics.EventLog);
            services.Register<IAttributionSdk>(analytics.Attribution);
            // One failure callback for the run, so that the frame driver allocates nothing per frame.
            Action<Exception> reportAnalyticsFailure = e => engine.ReportFailure("an analytics callback", e);
            engine.AddFrameDriver(_ => analytics.DeliverCompletedWork(reportAnalyticsFailure));

            var content = options.Content ?? GameContent.Load(
                options.ContentRoot ?? throw new ArgumentException("give the content (Content or ContentRoot)", nameof(options)),
                options.ComponentAssemblies,
                options.Directories is { } cacheDirs ? new ClipCache(cacheDirs.ClipCacheDir) : null);
            var assets = content.Assets;
            if (content.Library is { } library)
            {
                log.Info(library.Summary);
                // Read only and shared: the game reads a level's note and reference solution from it.
                services.Register(library);
            }
            var shelf = options.Packs ?? LevelPackShelf.Empty;
            services.Register(shelf);
            foreach (var pack in shelf.Packs)
            {
                log.Info($"Level pack '{pack.Name}' loaded from {pack.Path}: {pack.Levels.Count} level(s).");
                trace.Write("pack", ("event", "loaded"), ("name", pack.Name), ("id", pack.Id), ("levels", pack.Levels.Count));
            }
            foreach (var refusal in shelf.Refused)
            {
                log.Error(refusal.Message);
                trace.Write("pack", ("event", "refused"), ("path", refusal.PackPath));
            }
            engine.Scenes.Source = options.Scenes ?? content.Library;
            services.Register(assets.Sprites);
            services.Register(assets.Fonts);

            var physics = new PhysicsWorld(engine, options.Physics ?? assets.Physics);
            engine.Physics = physics;
            services.Register(physics);

            var clips = assets.Clips ?? AudioClipLibrary.FromTexts([]);
            var output = options.AudioOutput?.Invoke(log) ?? SilentAudioOutput.Instance;
            services.Register(output);
            services.Register(clips);
            foreach (var clip in clips.Clips)
                output.Prepare(clip);
            engine.AddFrameDriver(_ => output.Update());

            var tweens = new TweenEngine(engine);
            services.Register(tweens);
            engine.AddFrameDriver(tweens.Advance);
            engine.AddFrameDriver(_ => trace.FlushIfDue());

            services.Register(new Pointer());
            services.Register(new Keyboard());
            services.Register(new Screen());
            services.Register(new UIHitTest(engine));
            services.Register(new CameraRegistry());
            services.Register<IVibrationService>(new RecordingVibrationService(log, trace));
            services.Register<INetworkReachability>(new NetworkReachability(settings.Offline));
            services.Register(options.WebPageOpener?.Invoke(log) ?? new RecordingWebPageOpener(log, trace));
            return new GameSession(options, trace, logFile, log, engine, store, content);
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
        if (Content.Library is not { BuildList.Count: > 0 } library)
            throw new InvalidOperationException("the build list is empty: add a scene to scenes/build.json");
        Engine.Scenes.LoadImmediately(library.BuildList[0]);
    }

    public GameHost CreateHost(IFrameBackend backend, HostOptions options) => new(Engine, backend, options);

    public void Dispose()
    {
        // The last save point: progress a failed save kept in memory gets one more try.
        Store.SavePending();
        Trace.Dispose();
        logFile?.Dispose();
    }
}
